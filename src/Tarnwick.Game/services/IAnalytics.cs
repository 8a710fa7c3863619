namespace Tarnwick.Game.services;

/// <summary>What the game needs of an analytics service: its own check-up, collection switched on, and one event with one string parameter.</summary>
public interface IAnalytics
{
    /// <summary>Checks and repairs the service's own dependencies; <paramref name="done"/> runs on the main loop when that has finished.</summary>
    void CheckAndFixDependencies(Action done);

    void SetCollectionEnabled(bool enabled);

    void LogEvent(string name, string parameterName, string parameterValue);
}
