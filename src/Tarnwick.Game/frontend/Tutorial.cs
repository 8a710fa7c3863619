using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Time;
using Tarnwick.Engine.Tweens;
using Tarnwick.Engine.UI;
using Tarnwick.Game.board;
using Tarnwick.Game.match;

namespace Tarnwick.Game.frontend;

/// <summary>
/// The scripted demonstration before level 1: a hand shows each gesture, the player's ship makes
/// the move, the enemy ships answer, and shots, collisions and wrecks are staged as the script
/// says. It never goes through the game's rules: it moves its own seven display pieces and only
/// borrows the pieces' heading and animation operations. Showing its object starts the script;
/// after the tenth step the ship escapes and the script starts again, until the player skips it.
/// <para>
/// The steps chain through the completions of their animations: <see cref="Action"/> ends in
/// <see cref="ActionPlayer"/>, which ends in <see cref="ActionEnemy"/>, which ends in the next
/// step's <see cref="Action"/>. Every animation is owned by the tutorial, so a skip stops them
/// all at once: a move half made, a volley in flight or a pause between steps ends where it is,
/// and nothing of it reaches the real level.
/// </para>
/// </summary>
public sealed class Tutorial : Behaviour
{
    /// <summary>Index of the player's ship in <see cref="objects"/>; 1 to 5 are the enemy ships E1 to E5; 6 is the hand.</summary>
    public const int PlayerIndex = 0, HandIndex = 6;

    /// <summary>Seconds of every movement of the script.</summary>
    private const float MoveSeconds = 1f;

    /// <summary>Seconds the double-tap demonstration takes.</summary>
    private const float DoubleTapSeconds = 0.95f;

    /// <summary>Seconds between a volley's resolution and the next step.</summary>
    private const float AfterVolleySeconds = 0.85f;

    /// <summary>Seconds a staged explosion shows before its ship disappears.</summary>
    private const float SinkSeconds = 0.5f;

    /// <summary>Seconds the ship rests after its escape before the script starts again.</summary>
    private const float RestAfterEscapeSeconds = 2f;

    /// <summary>Where the ship surfaces after its escape.</summary>
    public static readonly Vector3 EscapeLanding = new(-4, 0, 0);

    /// <summary>Start cells of the six ships: the player's, then E1 to E5.</summary>
    public static readonly Vector3[] StartCells =
        [new(0, 0, 0), new(-4, 5, 0), new(-4, -3, 0), new(3, 4, 0), new(1, 4, 0), new(5, -4, 0)];

    /// <summary>Start headings of the six ships: each faces the way its first move takes it.</summary>
    public static readonly int[] StartHeadings = [2, 3, 1, 5, 4, 0];

    /// <summary>The display pieces: the player's ship, E1 to E5, the hand.</summary>
    public GameObject[] objects = [];

    /// <summary>The hand's pictures, finger down and finger up.</summary>
    public string press = "", unPress = "";

    public Template? cannon, explose, waterEffect, tnt;

    /// <summary>The wrecks (and the balls and effects) of one run of the script.</summary>
    public GameObject? tntGroup;

    public UIText? infoGuide;

    /// <summary>The guide texts, shown from steps 1, 2, 4, 5, 6 and 9 on.</summary>
    public string[] stringsGuide = [];

    public GameObject? tnt1, tnt2;
    public GameObject? ef1, ef2;

    /// <summary>The explosion or wreck made last by a staged explosion or sinking.</summary>
    public GameObject? TNT;

    /// <summary>The guide panel with the skip button, shown and hidden with the tutorial.</summary>
    public GameObject? guidePanel;

    /// <summary>The number of the step last started by <see cref="Action"/>.</summary>
    public int CurrentStep { get; private set; }

    // The scene's whirlpools, hidden while the demonstration sails over their cells.
    private readonly List<GameObject> hiddenHoles = new(4);

    // The ship whirls through its escape.
    private bool whirling;

    // The frame the tutorial was shown in: the key or click that led here (a Next, a Restart) skips nothing.
    private long shownFrame = -1;

    private Player Piece(int i) => objects[i].GetBehaviour<Player>()!;
    private GameObject Hand => objects[HandIndex];

    protected override void OnEnable()
    {
        shownFrame = World.Time.FrameCount;
        guidePanel?.SetActive(true);
        HideHoles();
        // Whatever state it was left in, a new showing starts the script from the first step.
        Silence();
        CancelInvoke();
        StopAllCoroutines();
        whirling = false;
        Action(1);
    }

    /// <summary>Reads the keys that skip: Escape, Enter and Space; a move key skips and is the real level's first move.</summary>
    protected override void Update()
    {
        var input = World.Input;
        // The escape's whirl moves with no animation of the tween service to say so: drawn at the full rate.
        if (whirling) World.Demand.KeepMoving();
        if (World.Time.FrameCount == shownFrame || KeyboardControls.ModifierHeld(input)) return;
        var move = KeyboardControls.PressedDirection(input);
        if (move != SwipeDirection.None)
        {
            SkiptTutorial();
            // Kept by the real ship's keys, so it is played as a typed-ahead key is: once the board takes a move.
            GameMaster.instance?.player?.GameObject.GetBehaviour<KeyboardControls>()?.TypeAhead(move);
            return;
        }
        if (input.KeyDown(Key.Escape) || input.KeyDown(Key.Enter) || input.KeyDown(Key.Space)) SkipPressed();
    }

    /// <summary>The skip button (and its keys): the click, then the real level.</summary>
    public void SkipPressed()
    {
        if (!GameObject.ActiveSelf) return;
        SoundManager.instance?.clickedSound();
        SkiptTutorial();
    }

    /// <summary>Starts step <paramref name="n"/> with its guide text and hand demonstration; any other number is only recorded.</summary>
    public void Action(int n)
    {
        CurrentStep = n;
        if (n is >= 1 and <= 10) World.Log.Info($"Tutorial step {n}.");
        switch (n)
        {
            case 1:
                StartScript();
                ShowHand(Vector3.Zero);
                ScheduleSwipeHand();
                // The hand runs along x only; it keeps the tutorial object's own height.
                var local = Transform.LocalPosition;
                World.Tweens.Value(this, 0f, 1f, MoveSeconds, x => Hand.Transform.LocalPosition = new Vector3(x, local.Y, local.Z))
                    .OnComplete(() => ActionPlayer(1));
                Guide(0);
                break;
            case 2: Guide(1); DoubleTap(2); break;
            case 3: ActionPlayer(3); break;
            case 4: Guide(2); Swipe(4, new(1, 0, 0), new(2, 0, 0)); break;
            case 5: Guide(3); Swipe(5, new(2, 0, 0), new(3, 1, 0)); break;
            case 6: Guide(4); DoubleTap(6); break;
            case 7: Swipe(7, new(3, 1, 0), new(4, 2, 0)); break;
            case 8: Swipe(8, new(4, 2, 0), new(5, 3, 0)); break;
            case 9: Guide(5); Swipe(9, new(5, 3, 0), new(5, 4, 0)); break;
            case 10: Swipe(10, new(5, 4, 0), new(5, 5, 0)); break;
        }
    }

    /// <summary>The player's part of step <paramref name="n"/>: a move, a volley, or nothing.</summary>
    public void ActionPlayer(int n)
    {
        switch (n)
        {
            case 1:
                var local = Hand.Transform.LocalPosition;
                Turn(PlayerIndex, 2);
                Sound(SoundManager.instance?.playerMove);
                World.Tweens.Value(this, 0f, 1f, MoveSeconds, x => objects[PlayerIndex].Transform.LocalPosition = new Vector3(x, local.Y, local.Z))
                    .OnComplete(() => ActionEnemy(1));
                break;
            case 2: Volley(2, new(1, 0, 0), new(1, 3, 0), new(1, -3, 0)); break;
            case 3: ActionEnemy(3); break;
            case 4: PlayerMove(4, 2, new(1, 0, 0), new(2, 0, 0)); break;
            case 5: PlayerMove(5, 1, new(2, 0, 0), new(3, 1, 0)); break;
            case 6: Volley(6, new(3, 1, 0), new(4, 0, 0), new(0, 4, 0)); break;
            case 7: PlayerMove(7, 1, new(3, 1, 0), new(4, 2, 0)); break;
            case 8: PlayerMove(8, 1, new(4, 2, 0), new(5, 3, 0)); break;
            case 9: PlayerMove(9, 0, new(5, 3, 0), new(5, 4, 0)); break;
            case 10: PlayerMove(10, 0, new(5, 4, 0), new(5, 5, 0)); break;
        }
    }

    /// <summary>The answer of step <paramref name="n"/>: the enemies' moves or a volley's resolution. The hand is hidden first, whatever the number.</summary>
    public void ActionEnemy(int n)
    {
        DisableHand();
        switch (n)
        {
            case 1:
                EnemyMove(1, 3, new(-4, 5, 0), new(-3, 4, 0));
                EnemyMove(2, 1, new(-4, -3, 0), new(-3, -2, 0));
                EnemyMove(3, 5, new(3, 4, 0), new(2, 3, 0));
                EnemyMove(4, 4, new(1, 4, 0), new(1, 3, 0));
                EnemyMove(5, 0, new(5, -4, 0), new(5, -3, 0)).OnComplete(() => Action(2));
                break;
            case 2: Resolve(2, 4); break;
            case 3:
                EnemyMove(1, 3, new(-3, 4, 0), new(-2, 3, 0));
                EnemyMove(2, 1, new(-3, -2, 0), new(-2, -1, 0));
                EnemyMove(3, 5, new(2, 3, 0), new(1, 2, 0));
                EnemyMove(5, 7, new(5, -3, 0), new(4, -2, 0)).OnComplete(() => Action(4));
                break;
            case 4:
                EnemyMove(1, 3, new(-2, 3, 0), new(-1, 2, 0));
                EnemyMove(2, 1, new(-2, -1, 0), new(-1, 0, 0));
                EnemyMove(3, 3, new(1, 2, 0), new(2, 1, 0));
                EnemyMove(5, 0, new(4, -2, 0), new(4, -1, 0)).OnComplete(() => Action(5));
                // E3 runs onto the island: it sinks and leaves no wreck.
                StartCoroutine(Exp(new Vector3(2, 1, 0), objects[3], 1f));
                break;
            case 5:
                EnemyMove(1, 3, new(-1, 2, 0), new(0, 1, 0));
                EnemyMove(2, 1, new(-1, 0, 0), new(0, 1, 0));
                EnemyMove(5, 0, new(4, -1, 0), new(4, 0, 0)).OnComplete(() => Action(6));
                // E1 and E2 meet on one cell: both sink and leave a wreck.
                StartCoroutine(Exp2(new Vector3(0, 1, 0), objects[1], objects[2], 1f));
                break;
            case 6: Resolve(6, 5); break;
            case 7: Action(8); break;
            case 8: Action(9); break;
            case 9: Action(10); break;
        }
    }

    /// <summary>Shows the finger-down picture.</summary>
    public void PressHand() => SetHandPicture(press);

    /// <summary>Shows the finger-up picture.</summary>
    public void UnPressHand() => SetHandPicture(unPress);

    /// <summary>Hides the hand.</summary>
    public void DisableHand() => Hand.SetActive(false);

    /// <summary>Ends the tutorial and starts level 1; the skip button's action.</summary>
    public void SkiptTutorial()
    {
        if (!GameObject.ActiveSelf) return;
        // A pending escape, explosion, collision or sinking does not finish, and a volley in
        // flight never lands: its resolution would otherwise run on the hidden tutorial.
        StopAllCoroutines();
        whirling = false;
        Silence();
        World.Log.Info($"The tutorial is skipped at step {CurrentStep}.");
        ShowHoles();
        MapLoader.instance?.StartPlay();
        RemoveGroup();
        guidePanel?.SetActive(false);
        GameObject.SetActive(false);
    }

    /// <summary>Stage the explosion of one ship that leaves no wreck.</summary>
    public IEnumerator<object?> Exp(Vector3 pos, GameObject ship, float delay)
    {
        yield return new WaitForSeconds(delay);
        TNT = Make(explose, pos);
        Sound(SoundManager.instance?.explode1);
        yield return new WaitForSeconds(SinkSeconds);
        ship.SetActive(false);
    }

    /// <summary>Stage the collision of two ships that leaves a wreck.</summary>
    public IEnumerator<object?> Exp2(Vector3 pos, GameObject ship1, GameObject ship2, float delay)
    {
        yield return new WaitForSeconds(delay);
        Make(explose, pos);
        Sound(SoundManager.instance?.explode1);
        yield return new WaitForSeconds(SinkSeconds);
        ship1.SetActive(false);
        ship2.SetActive(false);
        TNT = Make(tnt, pos);
    }

    /// <summary>Stage the sinking of a shot ship: the wreck lies where the ship is, whatever <paramref name="pos"/> says.</summary>
    public IEnumerator<object?> AddTNT(Vector3 pos, GameObject ship, float delay)
    {
        _ = pos;
        yield return new WaitForSeconds(delay);
        ship.SetActive(false);
        TNT = Make(tnt, ship.Transform.Position);
    }

    /// <summary>The closing escape of the player's ship, then the script again from the first step.</summary>
    public IEnumerator<object?> Escape(Player player)
    {
        whirling = true;
        player.SwicthAnimation(player.startEscape, false, player.speedAnimation);
        Sound(SoundManager.instance?.escapeOut);
        yield return new WaitForSeconds(player.DurationCurrentAnim());
        player.Transform.LocalPosition = EscapeLanding;
        player.SwicthAnimation(player.endEscape, false, player.speedAnimation);
        Sound(SoundManager.instance?.escapeIn);
        yield return new WaitForSeconds(player.DurationCurrentAnim());
        whirling = false;
        player.UpdateState();
        yield return new WaitForSeconds(RestAfterEscapeSeconds);
        Action(1);
    }

    /// <summary>Every piece at its start cell and heading and shown, the hand at the centre, and a new, empty wreck container.</summary>
    private void StartScript()
    {
        Hand.Transform.LocalPosition = Vector3.Zero;
        for (int i = 0; i <= 5; i++)
        {
            var piece = objects[i];
            piece.Transform.LocalPosition = StartCells[i];
            piece.SetActive(true);
            var p = Piece(i);
            // Shown for the first time, a piece has not started yet: its animation must answer now.
            if (p.skeletonAnimation is null) p.InitSkeleton();
            // The display pieces keep no history: each run starts with none.
            p.moves.Clear();
            p.directions.Clear();
            Turn(i, StartHeadings[i]);
        }
        RemoveGroup();
        tntGroup = World.CreateObject("TNTGROUP", GameObject);
    }

    private void Guide(int i)
    {
        if (infoGuide is not null && i < stringsGuide.Length) infoGuide.Text = stringsGuide[i];
    }

    private void ShowHand(Vector3 cell)
    {
        Hand.Transform.LocalPosition = cell;
        Hand.SetActive(true);
        PressHand();
    }

    private void ScheduleSwipeHand()
    {
        Invoke(nameof(UnPressHand), UnPressHand, 1.0f);
        Invoke(nameof(DisableHand), DisableHand, 1.25f);
    }

    /// <summary>The swipe demonstration: the hand drags from one cell to the next, then the ship follows.</summary>
    private void Swipe(int n, Vector3 from, Vector3 to)
    {
        ShowHand(from);
        ScheduleSwipeHand();
        World.Tweens.Value(this, from, to, MoveSeconds, v => Hand.Transform.LocalPosition = v).OnComplete(() => ActionPlayer(n));
    }

    /// <summary>The double-tap demonstration: the hand taps twice where it is, then the ship fires.</summary>
    private void DoubleTap(int n)
    {
        ShowHand(Hand.Transform.LocalPosition);
        Invoke(nameof(UnPressHand), UnPressHand, 0.25f);
        Invoke(nameof(PressHand), PressHand, 0.5f);
        Invoke(nameof(UnPressHand), UnPressHand, 0.75f);
        Invoke(nameof(DisableHand), DisableHand, 1.0f);
        World.Tweens.Value(this, 0f, 1f, DoubleTapSeconds, _ => { }).OnComplete(() => ActionPlayer(n));
    }

    private void PlayerMove(int n, int heading, Vector3 from, Vector3 to)
    {
        Turn(PlayerIndex, heading);
        Sound(SoundManager.instance?.playerMove);
        var ship = objects[PlayerIndex];
        var move = World.Tweens.Value(this, from, to, MoveSeconds, v => ship.Transform.LocalPosition = v);
        if (n == 10) move.OnComplete(() => StartCoroutine(Escape(Piece(PlayerIndex))));
        else move.OnComplete(() => ActionEnemy(n));
    }

    private Tween EnemyMove(int i, int heading, Vector3 from, Vector3 to)
    {
        Turn(i, heading);
        Sound(SoundManager.instance?.enemyMove);
        var ship = objects[i];
        return World.Tweens.Value(this, from, to, MoveSeconds, v => ship.Transform.LocalPosition = v);
    }

    /// <summary>Both broadsides: ball 1 and ball 2 fly from the ship to their end cells; ball 2's landing resolves the volley.</summary>
    private void Volley(int n, Vector3 origin, Vector3 end1, Vector3 end2)
    {
        var ball1 = Make(cannon, origin);
        var ball2 = Make(cannon, origin);
        tnt1 = ball1;
        tnt2 = ball2;
        Sound(SoundManager.instance?.bomp);
        if (ball1 is not null) World.Tweens.Value(this, origin, end1, MoveSeconds, v => ball1.Transform.Position = v);
        var flight = World.Tweens.Value(this, origin, end2, MoveSeconds, v =>
        {
            if (ball2 is not null) ball2.Transform.Position = v;
        });
        flight.OnComplete(() => ActionEnemy(n));
    }

    /// <summary>Ball 1 explodes on its ship, ball 2 splashes, the ship sinks half a second later and the next step follows.</summary>
    private void Resolve(int n, int hit)
    {
        // Ball 1 sinks its ship as a real hit does: the ship's blast, then the ball's; the splash is silent.
        Sound(SoundManager.instance?.explode2);
        Sound(SoundManager.instance?.explode1);
        if (tnt1 is not null) ef1 = Make(explose, tnt1.Transform.Position);
        if (tnt2 is not null) ef2 = Make(waterEffect, tnt2.Transform.Position);
        if (tnt1 is not null) World.Destroy(tnt1);
        if (tnt2 is not null) World.Destroy(tnt2);
        tnt1 = tnt2 = null;
        var ship = objects[hit];
        StartCoroutine(AddTNT(ship.Transform.Position, ship, 0.5f));
        World.Tweens.Value(this, 0f, 1f, AfterVolleySeconds, _ => { }).OnComplete(() => Action(n + 1));
    }

    /// <summary>Sets a ship's heading and shows its animation.</summary>
    private void Turn(int i, int heading)
    {
        var p = Piece(i);
        p.currentDirect = heading;
        p.UpdateState();
    }

    /// <summary>A ball, effect or wreck of this run, inside the wreck container (so a skip or a restart takes it away).</summary>
    private GameObject? Make(Template? template, Vector3 position) =>
        template is null ? null : World.Instantiate(template, position, tntGroup);

    private void SetHandPicture(string sprite)
    {
        if (Hand.GetBehaviour<SpriteRenderer>() is { } r) r.Sprite = sprite;
    }

    /// <summary>
    /// An effect of the staged play, the clip real play has for it. Every one is played from a
    /// step, a completion or a routine of the script, so after a skip, which stops them all, none plays.
    /// </summary>
    private static void Sound(string? clip)
    {
        if (SoundManager.instance is { } sound && clip is not null) sound.PlaySoundUnlimit(clip, sound.volumeSound);
    }

    /// <summary>Stops every animation of the script, without its completion.</summary>
    private void Silence() => World.Tweens.StopOwner(this);

    private void RemoveGroup()
    {
        if (tntGroup is null) return;
        if (Alive(tntGroup))
        {
            // Hidden at once, so nothing of the old run is found or drawn before it is gone.
            tntGroup.SetActive(false);
            World.Destroy(tntGroup);
        }
        tntGroup = null;
    }

    private void HideHoles()
    {
        // The staged sea has no whirlpools: the ship sails over the cell of one, which would carry it off.
        foreach (var hole in World.FindAllWithTag(Tags.Respawn))
        {
            hole.SetActive(false);
            hiddenHoles.Add(hole);
        }
    }

    private void ShowHoles()
    {
        foreach (var hole in hiddenHoles)
            if (Alive(hole)) hole.SetActive(true);
        hiddenHoles.Clear();
    }
}
