using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Game.Contexts;
using Sightline.Game.Play;
using Sightline.Game.Tests.Foundation;

namespace Sightline.Game.Tests.Play;

/// <summary>A fresh runtime and data tree per test, with helpers for a bare game object and a camera rig.</summary>
public abstract class PlayTestBase : IDisposable
{
    protected const float Dt = 1 / 60f;
    protected readonly LogCapture Log = new();

    protected PlayTestBase()
    {
        Runtime.Reset();
        Runtime.ThrowExceptions = true;
        Context.Reset();
        GameHooks.Reset();
        Camera.SetScreenSize(540, 960);
    }

    public virtual void Dispose()
    {
        GameHooks.Reset();
        Game.TutorialLoader = null;
        Runtime.ThrowExceptions = false;
        Runtime.Reset();
        Context.Reset();
        Time.TimeScale = 1f;
        Log.Dispose();
    }

    /// <summary>A game on a width x height grid with the given blocked cells (col, row).</summary>
    protected static Game BareGame(int width, int height, float radius, params (int Col, int Row)[] blocked)
    {
        var game = new GameObject("Game").AddComponent<Game>();
        game.width = width;
        game.height = height;
        game.playerRadius = radius;
        game.collisionGrid = new System.Collections.BitArray(width * height);
        foreach (var (col, row) in blocked)
            game.collisionGrid[row * width + col] = true;
        return game;
    }

    /// <summary>A camera rig with a lens tilted down by pitch degrees.</summary>
    protected static GameCamera Rig(float pitch = 50f)
    {
        var rig = new GameObject("GameCamera").AddComponent<GameCamera>();
        var lens = new GameObject("Lens").AddComponent<Camera>();
        lens.Transform.SetParent(rig.Transform, false);
        lens.Transform.LocalEulerAngles = new Vector3(pitch, 0f, 0f);
        rig.viewCamera = lens;
        return rig;
    }

    protected static void Frames(int count, float dt = Dt)
    {
        for (var i = 0; i < count; i++)
            Runtime.Step(dt);
    }
}
