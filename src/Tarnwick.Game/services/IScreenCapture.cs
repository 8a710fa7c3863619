namespace Tarnwick.Game.services;

/// <summary>The host's way to save what the screen shows (the screenshot tool's), after the next frame is drawn.</summary>
public interface IScreenCapture
{
    /// <summary>
    /// Saves the next drawn frame, scaled to <paramref name="width"/> × <paramref name="height"/>,
    /// as <paramref name="name"/>.png in the data folder; <paramref name="done"/> runs on the main
    /// loop with the file's name, or null when it could not be saved.
    /// </summary>
    void Capture(int width, int height, string name, Action<string?> done);
}
