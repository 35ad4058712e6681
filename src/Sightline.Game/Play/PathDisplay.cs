using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Game.Characters;
using Sightline.Game.Characters.Roles;

namespace Sightline.Game.Play;

/// <summary>
/// The ribbon on the ground along the path the player walks, with a marker at its end; drawn in the move or the
/// attack-move look. Sits on the player's object, so its points are offsets from the player.
/// </summary>
public sealed class PathDisplay : Behaviour, IPathDisplay, IAttackMoveDisplay
{
    public const float SPLIT_CORNER_DISTANCE = PathRibbon.SPLIT_CORNER_DISTANCE;

    public float width = 0.16f;
    public Color moveMaterial = new(0.3f, 0.85f, 1f, 0.55f);
    public Color attackMoveMaterial = new(1f, 0.35f, 0.3f, 0.6f);
    public GameObject? endPoint;
    public MeshFilter? meshHolder;
    public MeshRenderer? meshRenderer;

    [NotSerialized] public Character? character;
    [NotSerialized] public Mesh? mesh;

    // PERF: the lists live as long as the ribbon and are refilled every frame.
    private readonly List<Vector3> _vertices = new();
    private readonly List<int> _triangles = new();
    private Vector3[] _vertexBuffer = Array.Empty<Vector3>();
    private int[] _triangleBuffer = Array.Empty<int>();

    protected override void Awake()
    {
        base.Awake();
        meshHolder ??= GetComponent<MeshFilter>();
        meshRenderer ??= GetComponent<MeshRenderer>();
        mesh = new Mesh("PathRibbon");
        mesh.MarkDynamic();
        if (meshHolder != null)
            meshHolder.Mesh = mesh;
        SetAttackMove(false);
    }

    public void Init(Character walker) => character = walker;

    public void SetAttackMove(bool value)
    {
        if (meshRenderer != null)
            meshRenderer.color = value ? attackMoveMaterial : moveMaterial;
    }

    public void Clear()
    {
        mesh?.Clear();
        endPoint?.SetActive(false);
    }

    public void UpdatePath()
    {
        if (character == null || mesh == null)
            return;
        var path = character.GetMovePath();
        if (path.Count == 0)
        {
            Clear();
            return;
        }
        var end = PathRibbon.Build(path, character.GetPosition(), width, _vertices, _triangles);
        // The holder may turn with the player; the ribbon stays laid out in the ground's directions.
        var unturn = Quaternion.Inverse(Transform.Rotation);
        for (var i = 0; i < _vertices.Count; i++)
            _vertices[i] = Vector3.Transform(_vertices[i], unturn);
        Copy(_vertices, ref _vertexBuffer);
        Copy(_triangles, ref _triangleBuffer);
        mesh.Clear();
        mesh.SetVertices(_vertexBuffer.AsSpan(0, _vertices.Count));
        mesh.SetTriangles(_triangleBuffer.AsSpan(0, _triangles.Count));
        if (endPoint != null)
        {
            endPoint.SetActive(true);
            endPoint.Transform.LocalPosition = Vector3.Transform(new Vector3(end.X, 0f, end.Y), unturn);
        }
    }

    private static void Copy<T>(List<T> from, ref T[] buffer)
    {
        if (buffer.Length < from.Count)
            buffer = new T[Math.Max(from.Count, buffer.Length * 2)];
        from.CopyTo(buffer);
    }
}
