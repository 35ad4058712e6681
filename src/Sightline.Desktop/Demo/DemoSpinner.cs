using System.Numerics;
using Sightline.Engine;

namespace Sightline.Desktop.Demo;

/// <summary>Turns its object about the vertical and, with a bob height, floats it up and down.</summary>
public sealed class DemoSpinner : Behaviour
{
    public float degreesPerSecond = 120f;
    public float bob;

    private float _baseY;
    private float _time;

    protected override void Start()
    {
        base.Start();
        _baseY = Transform.Position.Y;
    }

    protected override void Update()
    {
        base.Update();
        _time += Time.DeltaTime;
        Transform.Yaw = (Transform.Yaw + degreesPerSecond * Time.DeltaTime) % 360f;
        if (bob > 0)
            Transform.Position = new Vector3(Transform.Position.X, _baseY + bob * MathF.Sin(_time * 3f), Transform.Position.Z);
    }
}
