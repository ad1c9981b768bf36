using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace SagaLevels;

/// <summary>How hard a level is; every difficulty but Normal pays the tier's hard-level multiplier.</summary>
public enum ELevelDifficulty
{
    Normal = 0,
    Hard = 1,
    Harder = 2,
    Hardest = 3,
}

/// <summary>The level store's reading of a stored level document: its version, its level and the whole text.</summary>
public sealed class SagaStageLevel
{
    [JsonProperty("Version")]
    public int Version { get; set; }

    [JsonProperty("Level")]
    public SagaLevel? level { get; set; }

    /// <summary>The whole document text the record was read from.</summary>
    [JsonIgnore]
    public string LevelJsonRaw { get; set; } = "";
}

/// <summary>The light reading of a level document used by the player data store, override and test levels.</summary>
public sealed class SagaLevelVersion
{
    [JsonProperty("Version")]
    public string Version { get; set; } = "";

    [JsonProperty("Level")]
    public SagaLevel? Level { get; set; }
}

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

public sealed class Board
{
    [JsonProperty("BoardType")]
    public string BoardType { get; set; } = "";

    [JsonProperty("Grid")]
    public List<List<GridTile?>?> Grid { get; set; } = [];

    [JsonProperty("Ramp")]
    public Ramp Ramp { get; set; } = new();

    [JsonProperty("Train")]
    public List<Train?> Train { get; set; } = [];
}

public sealed class Ramp
{
    [JsonProperty("Size")]
    public int Size { get; set; }
}

public sealed class Train
{
    [JsonProperty("Cart")]
    public Cart Cart { get; set; } = new();
}

public sealed class Cart
{
    [JsonProperty("Size")]
    public int Size { get; set; }

    [JsonProperty("Task")]
    public Task Task { get; set; } = new();
}

public sealed class Task
{
    [JsonProperty("Type")]
    public Type Type { get; set; } = new();
}

public sealed class Type
{
    [JsonProperty("TypeName")]
    public string TypeName { get; set; } = "";

    [JsonProperty("TaskParameters")]
    public TaskParameters TaskParameters { get; set; } = new();
}

public sealed class TaskParameters
{
    [JsonProperty("Count")]
    public int Count { get; set; }
}

public sealed class GridTile
{
    [JsonProperty("Element")]
    public string Element { get; set; } = "";

    [JsonProperty("Group")]
    public string Group { get; set; } = "";

    [JsonProperty("Rank")]
    public int Rank { get; set; }

    [JsonProperty("blocked")]
    public bool blocked { get; set; }
}

/// <summary>One row of the cloud versions file: the newest version of a level and where to download it.</summary>
public sealed class LatestLevelVersion
{
    [JsonProperty("LevelNumber")]
    public int LevelNumber { get; set; } = -1;

    [JsonProperty("Version")]
    public int Version { get; set; } = -1;

    /// <summary>The full download address of that version's level document.</summary>
    [JsonProperty("Path")]
    public string Path { get; set; } = "";
}
