using System.Numerics;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;
using Tarnwick.Game.match;

namespace Tarnwick.Game.services;

/// <summary>
/// The desktop's rewarded video: an overlay over everything (it takes all input while it shows)
/// where the game's ships sail past for <see cref="Seconds"/> of real time with a countdown and a
/// close button. Watched to the end, it reports the reward and closes; closed early (the button,
/// the back key, the pad's B) it earns nothing. It runs on real time, since what asks for it (the
/// continue offer) holds the game still. Its videos "load" in the background and are spent by one showing.
/// </summary>
public sealed class Intermission : Behaviour, IInputGrab
{
    /// <summary>Real seconds of one showing.</summary>
    public const float Seconds = 5f;

    /// <summary>Real seconds a load takes, as a real service takes a moment to fetch a video.</summary>
    public const float LoadSeconds = 1.5f;

    /// <summary>The panel over everything, shown while a video plays.</summary>
    public GameObject? panel;

    /// <summary>The seconds left, as a whole number counting down.</summary>
    public UIText? countdown;

    /// <summary>How much of the showing has passed.</summary>
    public UIImage? progress;

    public UIButton? closeButton;

    /// <summary>The ships sailing past: each with its lane (y), speed and start (a share of its run), and its way (1 left to right, -1 back).</summary>
    private AudioSource? pausedMusic;

    public readonly List<(RectTransform Ship, float Lane, float Speed, float Phase, int Way)> fleet = [];

    /// <summary>The width a ship's run takes, the canvas and a ship's length off each side.</summary>
    public float runWidth = 720, runMargin = 120;

    private readonly InputSnapshot taken = new();
    private bool takenFresh;
    private readonly List<UIButton> buttons = new(2);
    private readonly List<UiRect> rects = new(2);
    private UIButton? focused;
    private Video? playing;
    private Action<RewardEarned>? earned;
    private int loads;

    /// <summary>Real seconds of the showing so far.</summary>
    public float Elapsed { get; private set; }

    /// <summary>A video plays now.</summary>
    public bool Showing => playing is not null;

    /// <summary>Showings watched to the end.</summary>
    public int Watched { get; private set; }

    protected override void Awake() => World.DontDestroyOnLoad(GameObject);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(World.InputGrab, this)) World.InputGrab = null;
    }

    /// <summary>Fetches a video: <paramref name="completed"/> gets it <see cref="LoadSeconds"/> from now (real time).</summary>
    public void Load(string adUnitId, Action<IRewardedAd?, string?> completed)
    {
        int serial = ++loads;
        World.Scheduler.Schedule(this, "Load" + serial, () => completed(new Video(this, $"intermission {serial} of unit {adUnitId}"), null), LoadSeconds, realTime: true);
    }

    public bool Grabbing => Showing;

    public void Grab(InputSnapshot snapshot)
    {
        snapshot.MoveTo(taken);
        takenFresh = true;
    }

    private void Play(Video video, Action<RewardEarned> onEarned)
    {
        playing = video;
        earned = onEarned;
        Elapsed = 0;
        // What it took before this showing is not this showing's to read.
        takenFresh = false;
        World.InputGrab = this;
        // A video brings its own sound: the game's music waits for it, and goes on where it was.
        if (SoundManager.instance?.aSrc is { IsPlaying: true } music)
        {
            music.Pause();
            pausedMusic = music;
        }
        panel?.SetActive(true);
        Focus(closeButton);
        Layout();
        World.Log.Info("The intermission plays.");
    }

    /// <summary>The close button and the back key: the showing ends now and earns nothing.</summary>
    public void CloseEarly()
    {
        if (!Showing) return;
        SoundManager.instance?.clickedSound();
        World.Log.Info($"The intermission was closed after {Elapsed:F1} s: no reward.");
        End(watched: false);
    }

    private void End(bool watched)
    {
        var video = playing!;
        var onEarned = earned;
        playing = null;
        earned = null;
        Focus(null);
        if (ReferenceEquals(World.InputGrab, this)) World.InputGrab = null;
        pausedMusic?.UnPause();
        pausedMusic = null;
        panel?.SetActive(false);
        if (watched)
        {
            Watched++;
            World.Log.Info("The intermission was watched to the end.");
            onEarned?.Invoke(new RewardEarned("reward", 1));
        }
        video.Close();
    }

    protected override void Update()
    {
        if (!Showing) return;
        World.Demand.KeepMoving();
        Elapsed += World.Time.UnscaledDeltaTime;
        if (Elapsed >= Seconds)
        {
            End(watched: true);
            return;
        }
        Layout();
        if (takenFresh) Keys();
        takenFresh = false;
    }

    /// <summary>The keys of every panel, read from what it took: Escape closes, Tab and the arrows move the focus, Enter and Space press.</summary>
    private void Keys()
    {
        if (taken.KeyDown(Key.Escape))
        {
            CloseEarly();
            return;
        }
        buttons.Clear();
        if (closeButton is { Interactable: true } close && close.GameObject.ActiveInHierarchy) buttons.Add(close);
        if (buttons.Count == 0) return;
        if (focused is null || !buttons.Contains(focused)) Focus(buttons[0]);
        var arrow = FocusMove.ArrowDown(taken);
        int at = buttons.IndexOf(focused!);
        if (taken.KeyDown(Key.Tab)) Focus(buttons[(at + (taken.ShiftHeld ? buttons.Count - 1 : 1)) % buttons.Count]);
        else if (arrow != SwipeDirection.None) Focus(FocusMove.Nearest(buttons, focused!, arrow, rects));
        else if (taken.KeyDown(Key.Enter) || taken.KeyDown(Key.Space)) focused!.Click();
    }

    private void Focus(UIButton? button)
    {
        if (focused is not null && focused != button) focused.Focused = false;
        focused = button;
        if (button is not null) button.Focused = true;
    }

    /// <summary>Puts the ships, the countdown and the bar where this moment of the showing has them.</summary>
    private void Layout()
    {
        float t = Elapsed;
        if (countdown is not null) countdown.Text = SecondsLeft(t);
        if (progress is not null) progress.FillAmount = t / Seconds;
        float run = runWidth + 2 * runMargin;
        foreach (var (ship, lane, speed, phase, way) in fleet)
        {
            float along = (phase + t * speed / run) % 1f * run - runMargin;
            float x = way > 0 ? along : runWidth - along;
            // A gentle pitch on the swell, each ship in its own time.
            float swell = MathF.Sin(t * 2.4f + phase * 6.3f);
            ship.AnchoredPosition = new Vector2(x, lane + 6 * swell);
            // The ships are drawn bow up; a turn of -90 degrees heads one to the right.
            ship.Rotation = -way * 90 + 3 * swell;
        }
    }

    private static readonly string[] Counts = ["0", "1", "2", "3", "4", "5"];

    /// <summary>The whole seconds left, counted up (4.2 s left shows 5), as a player reads a countdown.</summary>
    public static string SecondsLeft(float elapsed)
    {
        int left = Math.Clamp((int)MathF.Ceiling(Seconds - elapsed), 0, Counts.Length - 1);
        return Counts[left];
    }

    /// <summary>One loaded intermission: shown once, then spent.</summary>
    private sealed class Video(Intermission screen, string response) : IRewardedAd
    {
        private bool shown, destroyed;

        public string ResponseInfo => response;

        public bool CanShowAd() => !shown && !destroyed && Alive(screen) && !screen.Showing;

        public void Show(Action<RewardEarned> earned)
        {
            if (!CanShowAd())
            {
                FullScreenContentFailed?.Invoke(shown ? "this intermission has been shown" : destroyed ? "this intermission was let go" : "another intermission is showing");
                return;
            }
            shown = true;
            FullScreenContentOpened?.Invoke();
            ImpressionRecorded?.Invoke();
            screen.Play(this, earned);
        }

        public void Close() => FullScreenContentClosed?.Invoke();

        public event Action? FullScreenContentClosed;
        public event Action<string>? FullScreenContentFailed;

        // Nobody pays for the game's own intermission, and it has nothing to click.
        public event Action<long, string>? Paid { add { } remove { } }
        public event Action? Clicked { add { } remove { } }

        public event Action? ImpressionRecorded;
        public event Action? FullScreenContentOpened;

        public void Destroy() => destroyed = true;
    }
}
