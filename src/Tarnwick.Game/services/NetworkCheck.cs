using Tarnwick.Engine.Core;
using Tarnwick.Engine.Time;

namespace Tarnwick.Game.services;

/// <summary>
/// A development tool: when it starts, fetches the probe page and logs whether the machine is
/// online. The answer is used nowhere else (the facade's own online check does not ask it).
/// </summary>
public sealed class NetworkCheck : Behaviour
{
    /// <summary>Characters of the page read: one block, where the page declares its marker.</summary>
    public const int BlockChars = 80;

    /// <summary>Real seconds the probe waits for the page at most.</summary>
    public const float TimeoutSeconds = 10f;

    protected override void Start() => StartCoroutine(Probe());

    private IEnumerator<object?> Probe()
    {
        // Off the main loop (the page may take long), waited for in a routine so the game goes on meanwhile.
        var wait = new WaitForTask<Engine.Net.HttpAnswer>(World.Http.GetStart(ServiceSettings.Get(World, ServiceSettings.PROBE_PAGE), BlockChars, CancellationToken.None), TimeoutSeconds);
        yield return wait;
        var answer = wait.Result;
        string text = answer is { Error: null, Status: >= 200 and <= 298, Body: { } body } ? body : "";
        // A page without its marker (a sign-in portal answering for every address) is no connection either.
        bool found = text.Length > 0 && text.Contains(ServiceSettings.Get(World, ServiceSettings.PROBE_MARKER), StringComparison.Ordinal);
        World.Log.Info(found ? "Connection Found" : "Connection Not Found");
    }
}
