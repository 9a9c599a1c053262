using Framework;

namespace Game.Tests;

/// <summary>A journal that keeps the step points it was given.</summary>
public sealed class RecordingJournal : IOperationJournal
{
    public readonly List<string> Points = new();

    public void GameEventInfoSDK(string point, string kind, string isSelfSDK) => Points.Add(point);
}
