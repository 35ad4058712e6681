using Sightline.Engine.Physics;

namespace Sightline.Engine.Tests.Physics;

/// <summary>Writes down the trigger messages its object gets.</summary>
public sealed class TriggerLog : Behaviour
{
    public readonly List<string> Lines = new();

    private void OnTriggerEnter(Collider other) => Lines.Add("enter " + other.Name);

    private void OnTriggerExit(Collider other) => Lines.Add("exit " + other.Name);
}
