using Tarnwick.Engine.Diagnostics;
using Tarnwick.Game.services;

namespace Tarnwick.Desktop.Host;

/// <summary>The deployment's settings as this run has them: the data folder's settings file, then the environment, then the command line.</summary>
internal static class HostSettings
{
    public static Dictionary<string, string> Read(HostOptions options, string dataDir, Log log)
    {
        string? text = null;
        string file = Path.Combine(dataDir, ServiceSettings.FileName);
        try
        {
            if (File.Exists(file)) text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"could not read {file}: {e.Message}; the settings' defaults hold");
        }
        var given = new Dictionary<string, string>(StringComparer.Ordinal);
        if (options.Server is { } server) given[ServiceSettings.SERVER] = server;
        return ServiceSettings.Read(text, Environment.GetEnvironmentVariable, given, log.Warning);
    }
}
