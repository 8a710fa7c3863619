namespace Tarnwick.Game.services;

/// <summary>The system's way to share a text with other programs (the phone's share sheet). What comes back is for the player to read, or null.</summary>
public interface IShareSheet
{
    /// <summary>Shares <paramref name="subject"/> and <paramref name="text"/> as plain text, offered under <paramref name="title"/>; what the player is to be told of it, or null.</summary>
    string? Share(string subject, string text, string title);
}

/// <summary>The system's handler of addresses (a web page, a mail to write).</summary>
public interface IUrlHandler
{
    /// <summary>Hands <paramref name="url"/> to the system; finishes with what the player is to be told (no program takes such addresses), or null when it was taken.</summary>
    Task<string?> Open(string url);
}

/// <summary>What the machine says of itself, for a feedback mail.</summary>
public interface IDeviceDescription
{
    string Model { get; }
    string OperatingSystem { get; }
}

/// <summary>A world with no share sheet, URL handler or description of its machine (a headless run): each says so.</summary>
public sealed class NoSystemServices : IShareSheet, IUrlHandler, IDeviceDescription
{
    public const string NoShare = "Sharing is not available here";
    public const string NoHandler = "No program here opens links";

    public string? Share(string subject, string text, string title) => NoShare;

    public Task<string?> Open(string url) => Task.FromResult<string?>(NoHandler);

    public string Model => "unknown";

    public string OperatingSystem => "unknown";
}
