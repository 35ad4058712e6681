namespace Sightline.Game.Contexts;

/// <summary>A node that keeps listeners: a bound leaf or a list.</summary>
public interface IContextBind
{
    void RemoveBind(IContextBindable bindable);
}
