using System.Globalization;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Time;
using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;
using Tarnwick.Game.progress;
using Tarnwick.Game.services;

namespace Tarnwick.Game.rewards;

/// <summary>
/// The daily reward of the main menu: one reward a day, measured against the network time. The
/// rewards stand on a wheel, one entry per kind; a highlight runs round it and stops on the one on
/// offer, chosen at random. A claim adds the reward and spins again for the next day's; a watched
/// video gives coins and spins again. Without the network time nothing can be claimed.
/// <para>
/// The claim is stored as the network time now (the reference time moved on by the monotonic
/// clock), not the device's date: a player who set the date back before claiming would otherwise
/// be let in again early, as the check compares against the network.
/// </para>
/// </summary>
public sealed class DailyReward : Behaviour
{
    /// <summary>Seconds from one claim to the next: a claim is open only when strictly more have passed.</summary>
    public const float Day = 86400f;

    /// <summary>The wait that counts as "never claimed": a day and a second.</summary>
    public const float NeverClaimed = Day + 1;

    /// <summary>Whole turns of the wheel a spin makes before it stops.</summary>
    public const int SpinTurns = 4;

    /// <summary>The facade's reward kind of the daily reward's video.</summary>
    public const RewardKind VideoRewardKind = RewardKind.ExtraSpin;

    public const string CantCheck = "Can't Check 1";
    public const string Online = "Online";
    public const string Collect = "Collect";
    public const string TooEarly = "You can not get reward now. ";
    public const string TooEarlyEnd = " time left";
    public const string NoNetworkClaim = "You can not get reward now. Can not check time network";
    public const string NoNetworkDialog = "Can not check reward. Please check your network and try again later!";
    public const string VideoNotReady = "Video is not ready now. Please try again later!";

    /// <summary>The stored key each wheel entry raises and the end of its toast, by index.</summary>
    public static readonly (string Key, string Suffix)[] Kinds =
    [
        (StaticStrings.OwnedUndo, " Undo items. Thank you!"),
        (StaticStrings.OwnedRangeCombat, " Add Range Cannon items. Thank you!"),
        (StaticStrings.OwnedEscape, " Escape items. Thank you!"),
        (StaticStrings.OwnedTetraCannon, " Tetra Cannon items. Thank you!"),
        (StaticStrings.OwnedSuperCannon, " Super Cannon items. Thank you!"),
        (StaticStrings.COINS, " coins. Thank you!"),
    ];

    /// <summary>The six last-claim keys: year, month, day, hours, minutes, seconds.</summary>
    public static readonly string[] LastClaimKeys =
    [
        StaticStrings.LastOpenedYear, StaticStrings.LastOpenedMonth, StaticStrings.LastOpenedDay,
        StaticStrings.LastOpenedHours, StaticStrings.LastOpenedMinutes, StaticStrings.LastOpenedSeconds,
    ];

    /// <summary>The wheel's entries in kind order, each with "Value", "Total" and "Select" children; set by the scene.</summary>
    public GameObject[] elements = [];

    /// <summary>The amount each entry gives; set by the scene.</summary>
    public int[] itemsValueGet = [];

    /// <summary>The index of the reward on offer.</summary>
    public int ItemID;

    /// <summary>No spin is running.</summary>
    public bool spinFinished = true;

    /// <summary>The network time has been taken into account.</summary>
    public bool readyGetTime;

    /// <summary>The reward may be claimed now.</summary>
    public bool canGetReward;

    /// <summary>The wait that remained when counting began, and the seconds counted since.</summary>
    public float timeToGetReward, timeCount;

    /// <summary>The two texts that show the state or the countdown; set by the scene.</summary>
    public UIText? inforTime, claim;

    /// <summary>Shown, and moving, while a reward waits to be claimed; set by the scene.</summary>
    public GameObject? giftAnim;

    /// <summary>The dark backdrop behind the reward dialog, and the dialog; set by the scene.</summary>
    public UIImage? blackbackground;

    public Dialog? dialog;

    /// <summary>The reward dialog is open.</summary>
    public bool showRewarDialog;

    /// <summary>The time source, found when the panel starts.</summary>
    public EZ_TimeInitialize? timeCheck;

    /// <summary>Where the highlight starts a spin, and the steps of the running spin.</summary>
    public int currentID, stepRun;

    /// <summary>The first step's time, what each step adds to it, and the running step time (real seconds).</summary>
    public float timeInterval = 0.1f, stepIncrease = 0.005f, currentInterval;

    /// <summary>The backdrop's opacity while the dialog is open.</summary>
    public const float BackdropOpacity = 0.588f;

    /// <summary>The wheel's own draws, apart from the world's, so the boards a seed gives do not hang on the menu's spins.</summary>
    public RandomSource? wheel;

    /// <summary>Mixed into the world's seed for the wheel's draws.</summary>
    private const ulong WheelSalt = 0x5EA_C4E57UL;

    private int N => elements.Length;

    protected override void Awake() => wheel ??= new RandomSource(World.Random.Seed ^ WheelSalt);

    protected override void Start()
    {
        timeCheck = EZ_TimeInitialize.INSTANCE;
        ShowGift(false);
        if (World.Store.HasKey(StaticStrings.RewardID))
        {
            ItemID = World.Store.GetInt(StaticStrings.RewardID, 0);
            Highlight(ItemID);
        }
        else SpinWheel();
        if (elements.Length == itemsValueGet.Length && elements.Length > 0)
            for (int i = 0; i < elements.Length; i++) SetText(elements[i], "Value", "+" + Whole(itemsValueGet[i]));
        RefreshTotals();
    }

    protected override void Update()
    {
        if (!readyGetTime && timeCheck is { isReady: true } source)
        {
            readyGetTime = true;
            if (source.noInternet) SetTexts(CantCheck);
            else DayCheck();
        }
        if (!canGetReward && timeToGetReward > 0)
        {
            timeCount += World.Time.UnscaledDeltaTime;
            float left = timeToGetReward - timeCount;
            if (left > 0)
            {
                SetTexts(Countdown(left));
                ShowGift(false);
            }
            else
            {
                canGetReward = true;
                ShowGift(true);
            }
        }
        // Space spins only with the dialog open: on the menu it presses the focused button, and a spin
        // there would re-roll the reward on offer unseen.
        if (showRewarDialog && spinFinished && World.Input.KeyDown(Key.Space)) SpinWheel();
        // A spin on the closed dialog (a first start's) is not seen: it must not hold the host at the full rate.
        if (!spinFinished && showRewarDialog) World.Demand.KeepMoving();
    }

    /// <summary>Is the reward open, by the network time now against the stored claim? Sets the texts, the gift and the wait.</summary>
    private void DayCheck()
    {
        double elapsed = LastClaim() is { } last ? (timeCheck!.Now - last).TotalSeconds : NeverClaimed;
        if (inforTime is not null) inforTime.Text = Online;
        if (elapsed > Day)
        {
            canGetReward = true;
            if (inforTime is not null) inforTime.Text = Collect;
            ShowGift(true);
        }
        else timeToGetReward = (float)(Day - elapsed);
    }

    /// <summary>The stored last claim, UTC; null when any of its keys is missing or they make no date.</summary>
    private DateTime? LastClaim()
    {
        var store = World.Store;
        var v = new int[LastClaimKeys.Length];
        for (int i = 0; i < v.Length; i++)
        {
            if (!store.HasKey(LastClaimKeys[i])) return null;
            v[i] = store.GetInt(LastClaimKeys[i], 0);
        }
        // Keys written by hand may make no date; that reads as never claimed.
        if (v[0] is < 1 or > 9999 || v[1] is < 1 or > 12 || v[2] < 1 || v[2] > DateTime.DaysInMonth(v[0], v[1])
            || v[3] is < 0 or > 23 || v[4] is < 0 or > 59 || v[5] is < 0 or > 59) return null;
        return new DateTime(v[0], v[1], v[2], v[3], v[4], v[5], DateTimeKind.Utc);
    }

    /// <summary>The claim button: the reward on offer, when it is open; otherwise a toast that says why not.</summary>
    public void Claim()
    {
        Click();
        if (!canGetReward)
        {
            // Without the network there is no wait to tell, only that it cannot be checked.
            bool checkedTime = timeCheck is { isReady: true, noInternet: false };
            Toast(checkedTime ? TooEarly + Countdown(timeToGetReward - timeCount) + TooEarlyEnd : NoNetworkClaim);
            return;
        }
        canGetReward = false;
        timeToGetReward = Day;
        timeCount = 0;
        StoreClaim(timeCheck!.Now);
        World.Scheduler.Schedule(this, nameof(SpinWheel), SpinWheel, 1f, realTime: true);
        Give(ItemID);
        RefreshTotals();
        World.Store.Save();
    }

    private void StoreClaim(DateTime at)
    {
        int[] v = [at.Year, at.Month, at.Day, at.Hour, at.Minute, at.Second];
        for (int i = 0; i < v.Length; i++) World.Store.SetInt(LastClaimKeys[i], v[i]);
    }

    private void Give(int id)
    {
        if (id < 0 || id >= Kinds.Length || id >= itemsValueGet.Length) return;
        var (key, suffix) = Kinds[id];
        int amount = itemsValueGet[id];
        World.Store.SetInt(key, World.Store.GetInt(key, 0) + amount);
        if (key == StaticStrings.COINS) World.FindObjectOfType<Shop>()?.UpdateGoldInfo();
        Toast("You got " + Whole(amount) + suffix);
        World.Log.Info($"Daily reward claimed: {Whole(amount)} of {key}.");
    }

    /// <summary>The video button: a rewarded video for coins and a new spin, when no spin runs; the wait is not changed.</summary>
    public void ResetButton()
    {
        if (!spinFinished) return;
        Click();
        if (PluginService.INSTANCE is { } facade && facade.CheckVideoReadyShow()) facade.ShowVideoReward(VideoRewardKind);
        else Toast(PluginService.INSTANCE?.VideosOff == true ? PluginService.VideosOffNote : VideoNotReady);
    }

    /// <summary>Opens or closes the reward dialog; without the network time it does not open.</summary>
    public void ShowRewardDialog()
    {
        Click();
        if (timeCheck is { noInternet: true } && !showRewarDialog)
        {
            Toast(NoNetworkDialog);
            return;
        }
        showRewarDialog = !showRewarDialog;
        dialog?.Show(showRewarDialog);
    }

    /// <summary>Starts a spin, unless one is running.</summary>
    public void SpinWheel()
    {
        if (!spinFinished || N == 0) return;
        StartCoroutine(Spin());
    }

    private IEnumerator<object?> Spin()
    {
        spinFinished = false;
        currentID = ItemID;
        ItemID = wheel!.Range(0, N);
        World.Store.SetInt(StaticStrings.RewardID, ItemID);
        stepRun = (ItemID - currentID) + SpinTurns * N + 1;
        currentInterval = timeInterval;
        for (int k = 0; k < stepRun; k++)
        {
            Highlight(currentID + k);
            currentInterval += stepIncrease;
            yield return new WaitForSecondsRealtime(currentInterval);
        }
        spinFinished = true;
    }

    /// <summary>Puts the highlight on entry <paramref name="index"/> (taken round the wheel) and off every other.</summary>
    private void Highlight(int index)
    {
        if (N == 0) return;
        int on = ((index % N) + N) % N;
        for (int i = 0; i < N; i++) elements[i].Find("Select")?.SetActive(i == on);
    }

    /// <summary>The entry the highlight is on, or -1.</summary>
    public int Highlighted
    {
        get
        {
            for (int i = 0; i < N; i++)
                if (elements[i].Find("Select") is { ActiveSelf: true }) return i;
            return -1;
        }
    }

    /// <summary>Shows how many of each kind the player owns.</summary>
    public void RefreshTotals()
    {
        for (int i = 0; i < N && i < Kinds.Length; i++)
        {
            int owned = World.Store.GetInt(Kinds[i].Key, 0);
            SetText(elements[i], "Total", Kinds[i].Key == StaticStrings.COINS ? Coins(owned) : Whole(owned));
        }
    }

    /// <summary>A coin total: in full below ten million, else in thousands with a "K" (12345678 is 12345K).</summary>
    public static string Coins(int coins) => coins < 10_000_000 ? Whole(coins) : Whole(coins / 1000) + "K";

    /// <summary>A wait of <paramref name="t"/> seconds as hours:minutes:seconds, no leading zeros; the seconds rounded half to even (59.5 shows 60).</summary>
    public static string Countdown(float t)
    {
        int h = (int)MathF.Floor(t / 3600);
        int m = (int)MathF.Floor((t - 3600f * h) / 60);
        double s = Math.Round(t - 3600.0 * h - 60.0 * m, MidpointRounding.ToEven);
        return Whole(h) + ":" + Whole(m) + ":" + s.ToString("0", CultureInfo.InvariantCulture);
    }

    private void SetTexts(string text)
    {
        if (inforTime is not null) inforTime.Text = text;
        if (claim is not null) claim.Text = text;
    }

    /// <summary>Shows or hides the gift; its own animation swells it while it shows and stops when it hides.</summary>
    private void ShowGift(bool shown)
    {
        if (giftAnim is null || giftAnim.ActiveSelf == shown) return;
        giftAnim.SetActive(shown);
        // Shown again, it swells from its rest size.
        if (!shown) giftAnim.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    private static void SetText(GameObject entry, string child, string text)
    {
        if (entry.Find(child)?.GetBehaviour<UIText>() is { } label) label.Text = text;
    }

    private static string Whole(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Toast(string text) => PluginService.INSTANCE?.ShowToastIOSAndAndroid(text);

    private static void Click() => SoundManager.instance?.clickedSound();
}
