using Sightline.Game.UI;

namespace Sightline.Game.Tests.UI;

/// <summary>
/// A view that writes every hook the manager calls into <see cref="Log"/> as "Name.Hook". When
/// <see cref="animated"/> is set its show and hide animations run until the test reports their end.
/// </summary>
public sealed class HookView : UIView
{
    public static readonly List<string> Log = new();

    public bool animated;

    private void Write(string hook) => Log.Add(Name + "." + hook);

    public override void PlayShowAnimation()
    {
        base.PlayShowAnimation();
        Write(nameof(PlayShowAnimation));
        if (animated)
            isInMenuTransision = true;
    }

    public override void PlayHideAnimation()
    {
        base.PlayHideAnimation();
        Write(nameof(PlayHideAnimation));
        if (animated)
            isInMenuTransision = true;
    }

    public override void OnLoaded()
    {
        base.OnLoaded();
        Write(nameof(OnLoaded));
    }

    public override void OnShown()
    {
        base.OnShown();
        Write(nameof(OnShown));
    }

    public override void OnUnloaded()
    {
        base.OnUnloaded();
        Write(nameof(OnUnloaded));
    }

    public override void OnActivated()
    {
        base.OnActivated();
        Write(nameof(OnActivated));
    }

    public override void OnDeactivated()
    {
        base.OnDeactivated();
        Write(nameof(OnDeactivated));
    }
}
