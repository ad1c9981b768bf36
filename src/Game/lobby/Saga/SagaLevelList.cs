using Quorvel.Engine;
using Quorvel.Game.Services;

namespace SagaLevels;

/// <summary>
/// The levels of the saga map, from level 1 up to the first number that is neither stored nor (in a level test
/// mode) a test level; entry i is level i + 1. The list is counted from the stored texts without reading them,
/// and a level's text is read only when its entry is asked for, once: a map reads the levels it lays and the
/// level to play, not every stored level. A stored text that cannot be read gives a placeholder record (its
/// number, Normal), so the map shows a node for it instead of failing.
/// </summary>
public sealed class SagaLevelList : IReadOnlyList<SagaLevel>
{
    private readonly SagaLevel?[] _read;
    private readonly bool[] _placeholder;
    private readonly bool[] _fromTests;

    private SagaLevelList(int count, bool[] fromTests)
    {
        _read = new SagaLevel?[count];
        _placeholder = new bool[count];
        _fromTests = fromTests;
    }

    public static SagaLevelList Empty { get; } = new(0, []);

    public int Count => _read.Length;

    /// <summary>How many entries have been read so far.</summary>
    public int ReadCount => _read.Count(static r => r is not null);

    /// <summary>Counts the stored levels (a test level fills a number without a stored text in a test mode).</summary>
    public static SagaLevelList Of(LevelsManager? store)
    {
        var testing = store is { TestMode: not LevelsManager.LevelTestMode.None };
        var fromTests = new List<bool>();
        for (var n = 1; n < int.MaxValue; n++)
        {
            if (LevelsManager.StoredLevelText(n).Length > 0)
            {
                fromTests.Add(false);
            }
            else if (testing && store!.TestingLevelExist(n))
            {
                fromTests.Add(true);
            }
            else
            {
                break;
            }
        }

        return new SagaLevelList(fromTests.Count, [.. fromTests]);
    }

    public SagaLevel this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
            return _read[index] ??= Read(index);
        }
    }

    /// <summary>Whether the entry's text could not be read (the entry is read first when it was not yet).</summary>
    public bool IsPlaceholder(int index)
    {
        _ = this[index];
        return _placeholder[index];
    }

    private SagaLevel Read(int index)
    {
        var number = index + 1;
        var record = _fromTests[index]
            ? LevelsManager.Instance?.GetTestingLevel(number)?.level
            : LevelTexts.ReadStage(LevelsManager.StoredLevelText(number))?.level;
        if (record is not null)
        {
            return record;
        }

        Log.Warning($"Level {number} cannot be read; the map shows a plain node for it.");
        _placeholder[index] = true;
        return new SagaLevel { LevelNumber = number };
    }

    public IEnumerator<SagaLevel> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
        {
            yield return this[i];
        }
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
