namespace Sightline.Game.Contexts;

/// <summary>Something that shows values of the data tree and wants to hear when they change.</summary>
public interface IContextBindable
{
    /// <summary>A bound value changed: refresh from the tree.</summary>
    void UpdateBind();

    /// <summary>The structure under a binding changed: drop the bindings and create them again.</summary>
    void RecreateBinds();
}
