using System.Globalization;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Time;
using Tarnwick.Engine.Tweens;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.frontend;

/// <summary>
/// The scene loader, one per scene; the running scene's is <see cref="instance"/>. A scene change
/// (<see cref="OpenLevel(float, string)"/>) shows the loading panel with its bar, percentage and
/// animated caption while the next scene is built in the background, which switches to it as soon
/// as it is complete. A scene starts with the opening transition (<see cref="FadeOut"/>): the game
/// stands still while the mask transition uncovers the picture.
/// </summary>
/// <remarks>
/// States: opening (time scale 0, transition running) from the scene's first frame for
/// <see cref="timeFade"/> + <see cref="SettleSeconds"/>; then idle; loading from an OpenLevel until
/// the scene is replaced. One scene change at a time: a second request while one runs is ignored.
/// </remarks>
public sealed class LoadingScreen : Behaviour
{
    public static LoadingScreen? instance;

    /// <summary>The frame rate the game asks of the host, set by every loader.</summary>
    public const int TargetFrameRate = 60;

    /// <summary>The load's own progress at which the bar is full: a load reports this once built, before its switch.</summary>
    public const float FullLoadProgress = SceneManager.BuiltProgress;

    /// <summary>Real time a transition's wait runs past its animation, so the last step of the animation has landed.</summary>
    public const float SettleSeconds = 0.02f;

    /// <summary><see cref="timeFade"/> when the scene gives none.</summary>
    public const float DefaultTimeFade = 0.5f;

    /// <summary>Each half of <see cref="FadeLevel"/> takes this many times <see cref="timeFade"/>.</summary>
    public const float LevelFadeFactor = 1.5f;

    /// <summary>The resource folder of the mask pictures, used when the scene lists none.</summary>
    public const string MaskFolder = "FadeScene/Masks";

    /// <summary>True from the start of a scene change until the loader decides the load is finished; false again when an opening ends.</summary>
    public bool isLoading;

    /// <summary>The loading panel: hidden in the scene, shown when a scene change starts.</summary>
    public GameObject? loadingPanel;

    /// <summary>The object that carries the mask transition and fades for <see cref="FadeIn"/>; the loader's own object when the scene leaves it empty.</summary>
    public GameObject? fadePanel;

    /// <summary>The progress bar: its fill amount is the progress; optional.</summary>
    public UIImage? barProcess;

    /// <summary>Base length of the transitions, in real seconds.</summary>
    public float timeFade = DefaultTimeFade;

    /// <summary>The progress number; optional.</summary>
    public UIText? percent;

    /// <summary>The number is followed by "%".</summary>
    public bool canShowPercent;

    /// <summary>The mask pictures to pick from, by name; all of <see cref="MaskFolder"/> when the scene gives none.</summary>
    public string[] listTextTures = [];

    private ScreenTransitionImageEffect? effect;
    private UIImage? fadeImage;
    private Tween? maskTween;
    private Tween? fadeTween;
    private SceneLoad? async;
    private int shownPercent = -1;
    private bool openingBegun;
    private RandomSource? looks;

    /// <summary>Sets the mask picks' stream apart from the world's, whose seed it shares.</summary>
    private const ulong LooksSalt = 0x6d61736b5f706963;

    /// <summary>The opening transition holds the game still (from the scene's first frame until it ends).</summary>
    public bool IsOpening { get; private set; }

    /// <summary>The effect the transitions animate.</summary>
    public ScreenTransitionImageEffect? Effect => effect;

    protected override void Awake()
    {
        World.Demand.TargetFrameRate = TargetFrameRate;
        if (instance is not null && instance != this && Alive(instance))
        {
            World.Destroy(GameObject);
            return;
        }
        instance = this;

        fadePanel ??= GameObject;
        effect = fadePanel.GetBehaviour<ScreenTransitionImageEffect>() ?? fadePanel.AddBehaviour<ScreenTransitionImageEffect>();
        fadeImage = fadePanel.GetBehaviour<UIImage>();
        if (listTextTures.Length == 0) listTextTures = [.. World.Resources.LoadAllPictures(MaskFolder)];
        PickMask();

        // The scene is drawn once before its first Start: covered already, and still, so the
        // opening uncovers a picture nobody has seen move.
        IsOpening = true;
        World.Time.TimeScale = 0;
        effect.maskValue = 1;
        effect.Enabled = true;
    }

    /// <summary>A loader asked for a scene change before its scene's first frame opens nothing: the scene is already on its way out.</summary>
    protected override void Start()
    {
        if (!isLoading) FadeOut();
    }

    protected override void Update()
    {
        if (isLoading || IsOpening) World.Demand.KeepMoving();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// The opening transition: the game stands still while the mask uncovers the picture over
    /// <see cref="timeFade"/> of real time; <see cref="SettleSeconds"/> later the game runs again.
    /// </summary>
    public void FadeOut()
    {
        IsOpening = true;
        openingBegun = true;
        World.Time.TimeScale = 0;
        if (effect is not null)
        {
            effect.Enabled = true;
            Animate(1f, 0f, timeFade, null);
        }
        StartCoroutine(EndOpening());
    }

    private IEnumerator<object?> EndOpening()
    {
        yield return new WaitForSecondsRealtime(timeFade + SettleSeconds);
        // A dialog the scene opened at its start (a new-enemy notice) keeps the game still.
        if (!Dialog.AnyOpenPausing(World)) World.Time.TimeScale = 1;
        if (effect is not null) effect.Enabled = false;
        IsOpening = false;
        // A scene change begun during the opening is still loading.
        if (async is null) isLoading = false;
    }

    /// <summary>Loads the scene <paramref name="level"/>, keeping the loader busy for at least <paramref name="delay"/> seconds of game time (the new scene is never held back).</summary>
    public void OpenLevel(float delay, string level) => BeginLoad(level, delay, hasDelay: true);

    /// <summary>Loads the scene <paramref name="level"/> with no minimum time.</summary>
    public void OpenLevel(string level) => BeginLoad(level, 0f, hasDelay: false);

    private void BeginLoad(string level, float delay, bool hasDelay)
    {
        if (async is not null) return;
        if (!World.Scenes.Exists(level))
        {
            World.Log.Error($"There is no scene \"{level}\" to load.");
            return;
        }
        // Asked before the opening began: there is nothing to uncover.
        if (IsOpening && !openingBegun) DropCover();

        loadingPanel?.SetActive(true);
        isLoading = true;
        if (barProcess is not null) barProcess.FillAmount = 0;
        World.Time.TimeScale = 1;
        async = World.Scenes.LoadAsync(level);
        StartCoroutine(Loading(async, delay, hasDelay));
    }

    private void DropCover()
    {
        IsOpening = false;
        if (effect is not null) effect.Enabled = false;
    }

    private IEnumerator<object?> Loading(SceneLoad op, float delay, bool hasDelay)
    {
        double began = World.Time.Time;
        // With a delay the loader stops once it is satisfied; without, it follows the load to its end.
        while (!op.IsDone && (isLoading || !hasDelay))
        {
            // Another load took its place: that one will replace this scene.
            if (World.Scenes.Loading != op) yield break;
            float progress = ShowProgress(op.Progress);
            if (progress >= 1 && isLoading)
            {
                if (!hasDelay)
                {
                    isLoading = false;
                }
                else
                {
                    double passed = World.Time.Time - began;
                    if (passed >= delay) yield return null;
                    else yield return new WaitForSecondsRealtime((float)(delay - passed));
                    isLoading = false;
                    yield return null;
                    yield break;
                }
            }
            yield return null;
        }
    }

    /// <summary>Shows a load's own progress on the bar and the percent text; returns the share shown, 0 to 1.</summary>
    public float ShowProgress(float loadProgress)
    {
        float progress = float.IsNaN(loadProgress) ? 0f : Math.Clamp(loadProgress / FullLoadProgress, 0f, 1f);
        if (barProcess is not null) barProcess.FillAmount = progress;
        if (percent is not null)
        {
            int n = Percent(progress);
            if (n != shownPercent || percent.Text.Length == 0)
            {
                shownPercent = n;
                percent.Text = PercentText(progress, canShowPercent);
            }
        }
        return progress;
    }

    /// <summary>The whole percent of a share, halves to the even neighbour (0.125 is 12, 0.375 is 38).</summary>
    public static int Percent(float progress) => (int)Math.Round(progress * 100.0, MidpointRounding.ToEven);

    /// <summary>The percent text of a share: the number, followed by "%" when <paramref name="withSign"/>.</summary>
    public static string PercentText(float progress, bool withSign)
    {
        string number = Percent(progress).ToString(CultureInfo.InvariantCulture);
        return withSign ? number + "%" : number;
    }

    /// <summary>Covers the screen with the transition and uncovers it again, within the running scene.</summary>
    public void FadeLevel()
    {
        if (effect is null) return;
        PickMask();
        effect.Enabled = true;
        Animate(0f, 1f, LevelFadeFactor * timeFade, FadeOutLv);
    }

    /// <summary>The uncovering half of <see cref="FadeLevel"/>.</summary>
    public void FadeOutLv()
    {
        if (effect is null) return;
        effect.Enabled = true;
        Animate(1f, 0f, LevelFadeFactor * timeFade, () => effect.Enabled = false);
    }

    /// <summary>Fades the fade panel in over <see cref="timeFade"/> of real time with the game stood still, then loads <paramref name="level"/>.</summary>
    public void FadeIn(string level)
    {
        if (async is not null) return;
        World.Time.TimeScale = 0;
        if (fadeImage is { } image)
        {
            image.Color = image.Color with { A = 0 };
            image.Enabled = true;
            fadeTween?.Cancel();
            fadeTween = World.Tweens.Value(this, 0f, 1f, timeFade, a => image.Color = image.Color with { A = a }).SetRealTime();
        }
        StartCoroutine(LoadAfterFade(level));
    }

    private IEnumerator<object?> LoadAfterFade(string level)
    {
        yield return new WaitForSecondsRealtime(timeFade);
        fadeTween?.Cancel();
        if (fadeImage is not null) fadeImage.Enabled = false;
        BeginLoad(level, 0f, hasDelay: false);
    }

    /// <summary>The name of the scene at a position of the build list: its path after the last "/" and before the last ".".</summary>
    public string GetNameSceneByIndex(int buildIndex) => SceneNameOfPath(World.Scenes.GetScenePathByBuildIndex(buildIndex));

    /// <summary>A scene path's name: after the last "/" and before the last "." that follows it.</summary>
    public static string SceneNameOfPath(string path)
    {
        string file = path[(path.LastIndexOf('/') + 1)..];
        int dot = file.LastIndexOf('.');
        return dot < 0 ? file : file[..dot];
    }

    private void PickMask()
    {
        if (effect is null || listTextTures.Length == 0) return;
        // A stream of its own: drawn from the world's, the pick would shift every board of a seed
        // with the number of masks the host happens to offer (none at all headless).
        looks ??= new RandomSource(World.Random.Seed ^ LooksSalt ^ (ulong)World.Time.FrameCount);
        effect.maskTexture = listTextTures[looks.Range(0, listTextTures.Length)];
    }

    /// <summary>Animates the mask value in real time, taking over from any animation of it still running.</summary>
    private void Animate(float from, float to, float seconds, Action? done)
    {
        maskTween?.Cancel();
        var fx = effect!;
        maskTween = World.Tweens.Value(this, from, to, seconds, v => fx.maskValue = v).SetRealTime();
        if (done is not null) maskTween.OnComplete(done);
    }
}
