namespace Tarnwick.Engine;

/// <summary>Placeholder: the audio model (filled in by its own change).</summary>
public sealed class AudioSystem
{
    internal AudioSystem(IAudioOutput output, Log log)
    {
        Output = output;
        _ = log;
    }

    public IAudioOutput Output { get; }

    internal void Step(float unscaledDelta) { }
}

/// <summary>Plays what the audio model asks for.</summary>
public interface IAudioOutput
{
}

/// <summary>No sound device: nothing is heard, timing stays the same.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
}
