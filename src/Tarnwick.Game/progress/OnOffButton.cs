using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;

namespace Tarnwick.Game.progress;

/// <summary>Which setting a switch controls.</summary>
public enum TypeOnOff
{
    Music = 0,
    Sound = 1,
    WakeUp = 2,
    Vibration = 3,
    Control = 4,

    /// <summary>Rewarded videos (the continue offer, free coins, the extra spin).</summary>
    Videos = 5,
}

/// <summary>One settings switch: an image on a button that shows and toggles its setting.</summary>
public sealed class OnOffButton : Behaviour
{
    public TypeOnOff type;

    /// <summary>The image whose sprite shows the state.</summary>
    public UIImage? OnOff;

    public string onStatus = "switch_on";
    public string offStatus = "switch_off";

    /// <summary>1 on, 0 off, for the settings stored as integers.</summary>
    public int statusOnOff;

    protected override void Awake()
    {
        // A switch reads its state once, when it is created.
        CheckStatus();
        if (GameObject.GetBehaviour<UIButton>() is { } button) button.OnClick += ChangeStatus;
    }

    /// <summary>Shows the setting again each time the switch is shown: a key (M) may have changed it meanwhile.</summary>
    protected override void OnEnable()
    {
        if (type is TypeOnOff.Music or TypeOnOff.Sound) CheckStatus();
    }

    private string Key => type switch
    {
        TypeOnOff.WakeUp => StaticStrings.WAKEUP,
        TypeOnOff.Vibration => StaticStrings.VIBRATION,
        TypeOnOff.Videos => StaticStrings.VIDEOS,
        _ => StaticStrings.CONTROL,
    };

    /// <summary>Shows the current state of the switch's setting.</summary>
    public void CheckStatus()
    {
        var sound = SoundManager.instance;
        switch (type)
        {
            case TypeOnOff.Music:
                if (sound is not null) Show(sound.volumeMusic > 0);
                break;
            case TypeOnOff.Sound:
                if (sound is not null) Show(sound.volumeSound > 0);
                break;
            case TypeOnOff.WakeUp:
                statusOnOff = World.Store.GetInt(StaticStrings.WAKEUP, 0);
                Show(statusOnOff == 1);
                wakeupEvent();
                break;
            default:
                statusOnOff = World.Store.GetInt(Key, 1);
                Show(statusOnOff == 1);
                break;
        }
    }

    /// <summary>Toggles the setting and stores it.</summary>
    public void ChangeStatus()
    {
        var sound = SoundManager.instance;
        switch (type)
        {
            case TypeOnOff.Music:
                if (sound is null) return;
                sound.OnOffMusic();
                Show(sound.volumeMusic > 0);
                break;
            case TypeOnOff.Sound:
                if (sound is null) return;
                sound.OnOffSound();
                Show(sound.volumeSound > 0);
                break;
            default:
                if (sound is not null) sound.PlaySoundUnlimit(sound.clickSound, sound.volumeSound);
                statusOnOff = statusOnOff == 0 ? 1 : 0;
                Show(statusOnOff == 1);
                World.Store.SetInt(Key, statusOnOff);
                if (type == TypeOnOff.WakeUp) wakeupEvent();
                break;
        }
    }

    /// <summary>Keeps the screen awake while the switch is on, else gives the sleep timeout back to the system.</summary>
    public void wakeupEvent() =>
        World.Screen.SleepTimeout = statusOnOff == 1 ? ScreenInfo.NeverSleep : ScreenInfo.SystemSetting;

    private void Show(bool on)
    {
        if (OnOff is not null) OnOff.Sprite = on ? onStatus : offStatus;
    }
}
