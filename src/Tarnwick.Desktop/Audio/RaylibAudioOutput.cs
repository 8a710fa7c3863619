using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Diagnostics;

namespace Tarnwick.Desktop.Audio;

/// <summary>
/// Plays the audio model through Raylib. It opens the sound device once, in <see cref="Open"/>;
/// when that is switched off or no device comes up it stays silent and the model keeps the
/// game's timing alone. All of the game's sound is one Raylib audio stream that the device pulls
/// from the game's own <see cref="Mixer"/>, which <see cref="MixOutput"/> drives by the mix's
/// rules; so the mix heard is exactly the one the offline mixer measures.
/// Every method swallows its own failures: the first one is logged, then the output goes silent.
/// All calls but the device's pull come from the main loop.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Set to 1 to keep the sound device closed (a machine without sound, CI).</summary>
    public const string NoAudioVariable = "TARNWICK_NO_AUDIO";

    private const int StreamChannels = 2;

    /// <summary>
    /// Raylib mixes a centred stream into each of its two channels at 0.6875 (its pan law); the
    /// stream's volume gives that back, so the mixer's full scale is the device's full scale and
    /// the limiter's ceiling holds at the speaker.
    /// </summary>
    private const float CentrePanGain = 0.6875f;

    /// <summary>The mixer the device pulls from; one device, so one at a time.</summary>
    private static volatile Mixer? live;

    private readonly SoundBank bank;
    private readonly Log log;
    private readonly Mixer mixer = new();
    private readonly MixOutput mix;
    private readonly List<string> finished = [];
    private AudioStream stream;
    private bool deviceOpen, streamOpen, failed, disposed;

    private RaylibAudioOutput(SoundBank bank, Log log)
    {
        this.bank = bank;
        this.log = log;
        mix = new MixOutput(bank, log, mixer);
    }

    /// <summary>A sound device is open and nothing has failed.</summary>
    public bool Available => streamOpen && !failed && !disposed;

    /// <summary>
    /// Opens the sound device unless <paramref name="mute"/> (the command line) or
    /// <see cref="NoAudioVariable"/> says not to, and loads every clip the bank has ready.
    /// </summary>
    public static RaylibAudioOutput Open(SoundBank bank, Log log, bool mute, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(bank);
        ArgumentNullException.ThrowIfNull(log);
        var output = new RaylibAudioOutput(bank, log);
        environment ??= Environment.GetEnvironmentVariable;
        if (mute) log.Info("Sound: muted on the command line; the sound device stays closed.");
        else if (NoAudioRequested(environment(NoAudioVariable))) log.Info($"Sound: {NoAudioVariable} is set; the sound device stays closed.");
        else output.OpenDevice();
        output.Update();
        return output;
    }

    /// <summary>Whether <see cref="Open"/> will try to open the sound device: neither the command line nor <see cref="NoAudioVariable"/> keeps it closed.</summary>
    public static bool WillTryDevice(bool mute, Func<string, string?>? environment = null) =>
        !mute && !NoAudioRequested((environment ?? Environment.GetEnvironmentVariable)(NoAudioVariable));

    /// <summary>Any value but empty, "0", "false" or "no" switches the device off.</summary>
    internal static bool NoAudioRequested(string? value)
    {
        string v = value?.Trim() ?? "";
        return v.Length > 0 && v != "0" && !v.Equals("false", StringComparison.OrdinalIgnoreCase) && !v.Equals("no", StringComparison.OrdinalIgnoreCase);
    }

    private void OpenDevice()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                log.Warning("Sound: no sound device came up; the game runs silently.");
                return;
            }
            deviceOpen = true;
            stream = Raylib.LoadAudioStream(SoundBank.SampleRate, 32, StreamChannels);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                log.Warning("Sound: Raylib gave no audio stream; the game runs silently.");
                return;
            }
            streamOpen = true;
            live = mixer;
            Raylib.SetAudioStreamCallback(stream, &Pull);
            Raylib.SetAudioStreamVolume(stream, 1f / CentrePanGain);
            Raylib.PlayAudioStream(stream);
        }
        catch (Exception ex)
        {
            log.Warning($"Sound: the sound device could not be opened ({ex.GetType().Name}: {ex.Message}); the game runs silently.");
        }
    }

    /// <summary>Called by the device for the next frames of the stream: float stereo at the bank's rate. Never throws.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Pull(void* buffer, uint frames)
    {
        if (buffer is null) return;
        var output = new Span<float>(buffer, (int)Math.Min(frames, int.MaxValue / StreamChannels) * StreamChannels);
        var m = live;
        if (m is null)
        {
            output.Clear();
            return;
        }
        try { m.Render(output, StreamChannels); }
        catch (Exception) { output.Clear(); /* the device's thread has no one to tell; a broken mix is silence */ }
    }

    /// <summary>
    /// Once a frame, after the world's tick: takes the clips the synthesiser finished since the last
    /// frame (starting any source that was waiting for one) and starts the frame's effects.
    /// </summary>
    public void Update()
    {
        if (disposed) return;
        try
        {
            if (Available)
            {
                mix.Update();
                return;
            }
            // Without a device nothing will ever play: the samples need not be kept.
            bank.Drain(log, finished);
            foreach (var name in finished) bank.Forget(name);
            finished.Clear();
        }
        catch (Exception ex) { Fail(ex); }
    }

    public void Play(AudioSource source)
    {
        if (!Available) return;
        try { mix.Play(source); }
        catch (Exception ex) { Fail(ex); }
    }

    public void Pause(AudioSource source)
    {
        if (!Available) return;
        try { mix.Pause(source); }
        catch (Exception ex) { Fail(ex); }
    }

    public void Resume(AudioSource source)
    {
        if (!Available) return;
        try { mix.Resume(source); }
        catch (Exception ex) { Fail(ex); }
    }

    public void Stop(AudioSource source)
    {
        if (!Available) return;
        try { mix.Stop(source); }
        catch (Exception ex) { Fail(ex); }
    }

    public void Looped(AudioSource source) { }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!Available) return;
        try { mix.SetVolume(source, volume); }
        catch (Exception ex) { Fail(ex); }
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!Available) return;
        try { mix.PlayOneShot(clip, volume); }
        catch (Exception ex) { Fail(ex); }
    }

    private void Fail(Exception ex)
    {
        if (failed) return;
        failed = true;
        log.Error($"Sound: the output failed ({ex.GetType().Name}: {ex.Message}); the game goes on without sound.");
        // The device keeps pulling, and gets silence.
        if (live == mixer) live = null;
    }

    /// <summary>Stops and unloads the stream, then closes the device.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (live == mixer) live = null;
        if (!deviceOpen) return;
        try
        {
            if (streamOpen)
            {
                Raylib.StopAudioStream(stream);
                Raylib.UnloadAudioStream(stream);
            }
        }
        catch (Exception ex) { log.Warning($"Sound: the stream could not be unloaded ({ex.Message})."); }
        try { Raylib.CloseAudioDevice(); }
        catch (Exception ex) { log.Warning($"Sound: the device could not be closed ({ex.Message})."); }
    }
}
