using System.Numerics;
using Sightline.Engine;

namespace Sightline.Desktop.Demo;

/// <summary>Flies its object from one point to another at a steady speed, then starts again.</summary>
public sealed class DemoShuttle : Behaviour
{
    public Vector3 from;
    public Vector3 to;
    public float speed = 9f;

    private float _travelled;

    protected override void Update()
    {
        base.Update();
        var length = Vector3.Distance(from, to);
        if (length <= 0)
            return;
        _travelled += speed * Time.DeltaTime;
        if (_travelled > length)
        {
            _travelled = 0;
            GetComponent<Sightline.Engine.Rendering.TrailRenderer>()?.Clear();
        }
        Transform.Position = Vector3.Lerp(from, to, _travelled / length);
    }
}
