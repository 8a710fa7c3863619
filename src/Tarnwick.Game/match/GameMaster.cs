using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Game.board;

namespace Tarnwick.Game.match;

/// <summary>
/// The match controller of the play scene: the turn-phase flags every piece consults, the frame
/// step, score, lives and items, the stored run, the level end and the in-game dialogs. This
/// file holds the turn fields and the lifecycle; each concern lives in its own part.
/// </summary>
public sealed partial class GameMaster : Behaviour
{
    public static GameMaster? instance;

    /// <summary>The player's ship now on the board.</summary>
    public Player? player;

    /// <summary>A board is in play.</summary>
    public bool started;

    public bool playerMoving;
    public bool EnemiesMoving;
    public bool playerShoting;
    public bool enemiesShoting;
    public bool playerDying;

    /// <summary>Seconds of game time after which a shooting phase ends by itself.</summary>
    public float timeAutoFinishShoting = 1.0f;
    public float currentTimePlayerShoting;
    public float currentTimeEnemiesShoting;

    /// <summary>Range in cells of the player's cannon balls; 4 while range combat is in force.</summary>
    public int rangerCombat = 3;

    /// <summary>Barrels of the player's shot: 2, 4 (super cannon) or 8 (tetra cannon).</summary>
    public int maxCannon = 2;

    public bool one_click;
    public float timer_for_double_click = 0.1f;
    public float delay = 0.5f;
    public int layerTap;
    public Vector3 lastClickPost;
    /// <summary>Every piece found at the last enemy turn or undo.</summary>
    public readonly List<Player> pl = new(64);

    protected override void Awake()
    {
        instance = this;
        // Made with the match: the first turn makes no callback.
        settleAtFrameEnd = SettleAtFrameEnd;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>True while the referenced ship is still on the board.</summary>
    public bool HasLivePlayer => Alive(player);
}
