namespace Tarnwick.Engine.Store;

/// <summary>Whether a store's changes reach the disk.</summary>
public enum SaveState
{
    /// <summary>Changes are written (or no write has failed).</summary>
    Saving,

    /// <summary>Writing failed; it is tried again at the next change and at exit.</summary>
    Failing,

    /// <summary>Nothing is written in this session: another game has the data folder open, or the save there could not be opened.</summary>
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

    /// <summary>Nothing is written this session for <paramref name="reason"/>, so that what is there is not saved over.</summary>
    public static SaveStatus NotSaving(string reason) => new(SaveState.Off, $"Progress can't be saved right now: {reason}");

    /// <summary>
    /// What the player is told when part of the save, or all of it, could not be read at the start:
    /// with the name of the copy kept of it, or, when none could be made yet, that the file is left as it was.
    /// </summary>
    public static string UnreadNotice(string? keptAs) => keptAs is null
        ? "Some saved progress could not be read; the save file is left as it was"
        : $"Some saved progress could not be read; a copy was kept as {Path.GetFileName(keptAs)}";

    /// <summary>This status with <paramref name="more"/> told after its own notice.</summary>
    public SaveStatus Telling(string more) => this with { Notice = Notice is null ? more : $"{Notice.TrimEnd('.')}. {more}" };
}
