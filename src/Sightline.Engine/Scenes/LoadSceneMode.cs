namespace Sightline.Engine;

public enum LoadSceneMode
{
    /// <summary>Unload every loaded scene, then load this one and make it active.</summary>
    Single,

    /// <summary>Load this scene beside the loaded ones.</summary>
    Additive,
}
