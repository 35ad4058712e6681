using Sightline.Engine;
using Sightline.Engine.Input;

namespace Sightline.Game.Play;

/// <summary>
/// The root of a level scene: the grid size, where the player, enemies and pickups are placed, the elevators and
/// the tutorial to run. It is also the level's ground: touches on it go to the running <see cref="Game"/>.
/// </summary>
public sealed class Level : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public string levelName = "";
    public int width;
    public int height;
    public float radius = 0.4f;

    /// <summary>Where the player is created; the object's name is the player's template name.</summary>
    public Transform? playerPlacement;

    /// <summary>Parent of the enemy placements, each named after its enemy template.</summary>
    public Transform? enemyPlacements;

    /// <summary>Parent of the pickup placements, each named after its pickup template.</summary>
    public Transform? pickupPlacements;

    public Transform? blockRoot;

    /// <summary>Parent of the characters and pickups created for the level.</summary>
    public Transform? objectRoot;

    public Elevator? elevatorIn;
    public Elevator? elevatorOut;
    public string tutorialName = "";

    /// <summary>The calm music of the level's look ("BGM_DOCKS"); empty for the game's usual one.</summary>
    public string music = "";

    [NotSerialized] public Game? game;

    /// <summary>How far past the grid, in cells on every side, the ground still takes touches.</summary>
    public const float TOUCH_MARGIN = 40f;

    // A tap on the dark around the floor must reach the game too, so that it can say the spot is out of reach;
    // the game itself refuses points off the grid.
    protected override void Awake()
    {
        base.Awake();
        if (GetComponent<Sightline.Engine.Physics.BoxCollider>() is { IsTrigger: true } ground)
            ground.Size = ground.Size + new System.Numerics.Vector3(2f * TOUCH_MARGIN, 0f, 2f * TOUCH_MARGIN);
    }

    public void OnPointerDown(PointerEventData eventData) => game?.OnPointerDown(eventData);

    public void OnPointerUp(PointerEventData eventData) => game?.OnPointerUp(eventData);

    public void OnDrag(PointerEventData eventData) => game?.OnDrag(eventData);
}
