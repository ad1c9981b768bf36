namespace SagaLevels;

/// <summary>How hard a level is; every difficulty but Normal pays the tier's hard-level multiplier.</summary>
public enum ELevelDifficulty
{
    Normal = 0,
    Hard = 1,
    Harder = 2,
    Hardest = 3,
}
