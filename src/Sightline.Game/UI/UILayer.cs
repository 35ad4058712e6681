namespace Sightline.Game.UI;

/// <summary>The view stacks, bottom to top: a view on a higher layer draws above every view of the lower ones.</summary>
public enum UILayer
{
    BACKGROUND = 0,
    FOREGROUND = 1,
    OVERLAY = 2,
    COUNT = 3,
}
