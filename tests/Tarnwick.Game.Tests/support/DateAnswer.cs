using System.Globalization;
using Tarnwick.Engine.Net;

namespace Tarnwick.Game.Tests.support;

/// <summary>A web that answers every request at once with a date header (or, given none, fails as offline).</summary>
public sealed class DateAnswer(DateTime? date) : IHttpClient
{
    public Task<HttpAnswer> Get(string url, CancellationToken cancel) => Task.FromResult(date is { } d
        ? new HttpAnswer(200, new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["Date"] = d.ToString("R", CultureInfo.InvariantCulture) }, null)
        : HttpAnswer.Failed("offline"));
}
