namespace Tarnwick.Engine.Store;

/// <summary>Whether a store's changes reach the disk.</summary>
public enum SaveState
{
    /// <summary>Changes are written (or no write has failed).</summary>
    Saving,

    /// <summary>Writing failed; it is tried again at the next change and at exit.</summary>
    Failing,

    /// <summary>Nothing is written in this session: another game has the data folder open.</summary>
    Off,
}

/// <summary>
/// A store's saving state and what the player is told when it comes about
/// (<see cref="IPreferenceStore.SaveStatusChanged"/>; the world shows <see cref="Notice"/> as a toast).
/// </summary>
public sealed record SaveStatus(SaveState State, string? Notice)
{
    /// <summary>Seconds a notice about saving stands on screen: longer than a key's toast, it matters more.</summary>
    public const float NoticeSeconds = 5f;

    /// <summary>Saving works; nothing to tell.</summary>
    public static readonly SaveStatus Working = new(SaveState.Saving, null);

    /// <summary>Saving works again after it failed.</summary>
    public static readonly SaveStatus Recovered = new(SaveState.Saving, "Progress is being saved again");

    /// <summary>Another game has the data folder: this one only reads it.</summary>
    public static readonly SaveStatus SharedFolder = new(SaveState.Off, "Another Tarnwick is open with this save: progress here will not be saved.");

    /// <summary>Writing failed for <paramref name="reason"/>, a few words such as "the disk is full".</summary>
    public static SaveStatus Failing(string reason) => new(SaveState.Failing, $"Progress can't be saved right now: {reason}");
}
