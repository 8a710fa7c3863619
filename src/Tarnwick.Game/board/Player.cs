using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Game.match;

namespace Tarnwick.Game.board;

/// <summary>
/// Every piece of the board: the player's ship, the four enemy ship kinds and the sea monster.
/// Its kind decides who steers it and how it collides. This file holds the fields the piece is
/// built with and its lifecycle; movement, enemy rules, cannon, escape and undo live in the
/// other parts of the class.
/// </summary>
public sealed partial class Player : Behaviour
{
    /// <summary>The value of <see cref="speedMove"/> that marks a sunk piece.</summary>
    public const float SunkMarker = 10000000f;

    /// <summary>Step vectors of the eight directions, Up first, clockwise.</summary>
    public static readonly Vector3[] StepVectors =
    [
        new(0, 1, 0), new(1, 1, 0), new(1, 0, 0), new(1, -1, 0),
        new(0, -1, 0), new(-1, -1, 0), new(-1, 0, 0), new(-1, 1, 0),
    ];

    public AIType typeAI;

    /// <summary>The piece's skeletal-animation component, its state and skeleton (one component in this engine), and the animation last asked for.</summary>
    public SkeletonAnimation? skeletonAnimation;
    public SkeletonAnimation? skeletonState;
    public SkeletonAnimation? skeleton;
    public string? current;

    /// <summary>Subscribe to the animation's events; no event drives game logic.</summary>
    public bool canCheckEvent;

    public float speedAnimation = 1f;

    /// <summary>Per direction, the name of the sailing animation.</summary>
    public string[] move = new string[8];

    public string startEscape = "";
    public string endEscape = "";

    public Vector3[] directs = (Vector3[])StepVectors.Clone();

    /// <summary>Wake left behind while stepping; may be empty.</summary>
    public Template? waveMove;

    /// <summary>Seconds per step while alive; <see cref="SunkMarker"/> once sunk.</summary>
    public float speedMove = 1f;

    /// <summary>The living value of <see cref="speedMove"/>, kept for undo.</summary>
    public float speedBackUp;

    /// <summary>Facing direction 0..7; -1 only after undo to a record of a sunk piece.</summary>
    public int currentDirect = 2;

    public Template? cannon;

    public int layerCheckHit;
    public int layerCheckDr;

    public readonly List<Vector3> moves = new(UndoRoom);
    public readonly List<int> directions = new(UndoRoom);

    /// <summary>Records the undo history holds before it grows: a level's turns seldom come near, so a turn seldom grows it.</summary>
    private const int UndoRoom = 64;

    public bool startingEscape;

    /// <summary>The wreck made when this piece sank; undo removes it.</summary>
    public GameObject? MakeBompAfterDie;

    public Vector2 directToPlayer;


    /// <summary>What the last move check found in the neighbouring cell, if anything.</summary>
    public CircleCollider? checkDR;

    public readonly List<int> open = new(8);

    public int layerCheck;

    public readonly List<CircleCollider> hit = new(8);

    /// <summary>The escape under way places a new ship after a lost life.</summary>
    public bool died;

    private CircleCollider? collider;
    private SpriteRenderer? renderer;

    /// <summary>The piece's collider (each piece has one).</summary>
    public CircleCollider? Collider => collider;

    /// <summary>The piece's renderer (each piece has one).</summary>
    public SpriteRenderer? Renderer => renderer;

    public bool IsSunk => speedMove >= SunkMarker;

    /// <summary>The board cell the piece stands on.</summary>
    public Vector3 Position => Transform.Position;

    protected override void Awake()
    {
        speedBackUp = speedMove;
        collider = GameObject.GetBehaviour<CircleCollider>();
        renderer = GameObject.GetBehaviour<SpriteRenderer>();
        // Every callback a step, a wake or a sinking needs, made with the piece at the board's
        // start: made on first use, each piece's first step and its sinking would allocate them.
        slide = p => Transform.Position = p;
        finishMove = FinishMove;
        wakeCall = Wake;
        settle = Settle;
        sunkOut = SunkOut;
        goEscape = GoEscape;
        finishEscape = FinishEscape;
        stepCommands = MakeStepCommands();
    }

    protected override void Start()
    {
        InitSkeleton();
        UpdateState();
    }

    protected override void Update()
    {
        // A sunk piece is never found by a check, whatever switched its collider back on.
        if (IsSunk && collider is { Enabled: true }) collider.Enabled = false;
        // The picture faces where the cannons aim, also after a refused step.
        if (renderer is not null && currentDirect is >= 0 and < 8) renderer.Facing = currentDirect;
    }

    /// <summary>Takes the piece's animation component (at start and before an escape lands).</summary>
    public void InitSkeleton()
    {
        skeletonAnimation = GameObject.GetBehaviourInChildren<SkeletonAnimation>();
        skeletonState = skeletonAnimation;
        skeleton = skeletonAnimation;
        if (skeletonAnimation is not null && canCheckEvent)
        {
            skeletonAnimation.Completed -= OnAnimationEvent;
            skeletonAnimation.Completed += OnAnimationEvent;
        }
    }

    private void OnAnimationEvent(string name) { }

    /// <summary>Appends the start record to the undo history and shows the facing animation.</summary>
    public void UpdateState()
    {
        // A sunk piece records -1, so no undo can bring it back afloat across an escape or a restore.
        moves.Add(Position);
        directions.Add(IsSunk ? -1 : currentDirect);
        // A replacement ship starts whirling in before its first frame: the whirl keeps showing.
        if (currentDirect >= 0 && currentDirect < move.Length && !startingEscape)
            SwicthAnimation(move[currentDirect], true, speedAnimation);
    }

    /// <summary>Switches the skeletal animation; the one already playing is not restarted.</summary>
    public void SwicthAnimation(string name, bool loop, float speed)
    {
        if (skeletonAnimation is null || string.IsNullOrEmpty(name)) return;
        if (!skeletonAnimation.HasAnimation(name)) return;
        current = name;
        if (skeletonAnimation.IsPlaying(name)) return;
        skeletonAnimation.SetAnimation(0, name, loop);
        skeletonAnimation.Loop = loop;
        skeletonAnimation.TimeScale = speed;
    }

    /// <summary>Length in seconds of the animation now playing.</summary>
    public float DurationCurrentAnim() => skeletonAnimation?.CurrentDuration ?? 0f;

    /// <summary>The match controller of the scene, if any.</summary>
    private static GameMaster? Master => GameMaster.instance;
}
