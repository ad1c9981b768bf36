namespace Quorvel.Game.Tests.Kit;

/// <summary>A wall clock that tests set and move by hand.</summary>
public sealed class TestClock
{
    public TestClock(DateTime? start = null) => Now = start ?? new DateTime(2024, 3, 5, 13, 20, 30, DateTimeKind.Local);

    public DateTime Now { get; set; }

    public void Advance(TimeSpan by) => Now += by;
}
