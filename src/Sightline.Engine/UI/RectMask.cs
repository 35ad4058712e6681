namespace Sightline.Engine.UI;

/// <summary>
/// Clips what its object's children draw to the object's own rectangle (a slot window of a reel): the drawer
/// keeps everything below it inside, nested masks inside each other.
/// </summary>
public sealed class RectMask : Behaviour
{
}
