using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace SagaLevels;

/// <summary>A level in summary: number, difficulty, board outline, and the pre-game boosters chosen for the coming game.</summary>
public sealed class SagaLevel
{
    [JsonProperty("LevelNumber")]
    public int LevelNumber { get; set; }

    [JsonProperty("LevelDifficulty")]
    public ELevelDifficulty LevelDifficulty { get; set; }

    [JsonProperty("Board")]
    public Board Board { get; set; } = new();

    /// <summary>Filled by the pre-level popup; the core game applies them when the game starts.</summary>
    [JsonProperty("pregameBoosters", ItemConverterType = typeof(StringEnumConverter))]
    public List<Currency.ID> pregameBoosters { get; set; } = [];
}
