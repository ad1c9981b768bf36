using Newtonsoft.Json;

namespace JsonDeserialize;

/// <summary>One level: its number and its board.</summary>
public sealed class Level
{
    [JsonProperty("LevelNumber")]
    public int LevelNumber { get; set; }

    [JsonProperty("Board")]
    public Board? Board { get; set; }
}

/// <summary>An entry of the several-levels form.</summary>
public sealed class Levels
{
    [JsonProperty("Level")]
    public Level? GameLevel { get; set; }
}

public sealed class JumpingBlockers
{
    [JsonProperty("JumpingBlockersCount")]
    public int JumpingBlockersCount { get; set; }
}

public sealed class GridLayers
{
    /// <summary>The layers, each a list of rows of cells; index 0 on top.</summary>
    [JsonProperty("Grid")]
    public List<List<List<Grid?>?>?>? Grids { get; set; }
}

/// <summary>One cell of the grid, the queue, a layer or a stack.</summary>
public sealed class Grid
{
    [JsonProperty("Element")]
    public ElementEnum Element { get; set; }

    [JsonProperty("Group")]
    public Group Group { get; set; }

    [JsonProperty("Rank")]
    public int Rank { get; set; }

    [JsonProperty("blocked")]
    public bool Blocked { get; set; }

    [JsonProperty("Unknown")]
    public bool Unknown { get; set; }

    [JsonProperty("Curtain")]
    public bool Curtain { get; set; }

    [JsonProperty("Bomb")]
    public bool Bomb { get; set; }

    [JsonProperty("Ice")]
    public bool Ice { get; set; }

    [JsonProperty("Name")]
    public string? Name { get; set; }

    /// <summary>A stack's tiles, first entry on top.</summary>
    [JsonProperty("Pawns")]
    public List<Grid?>? pawns { get; set; }
}

public sealed class Train
{
    [JsonProperty("Cart")]
    public Cart? Cart { get; set; }
}

/// <summary>The type of a task and its parameters.</summary>
public sealed class TypeClass
{
    [JsonProperty("TypeName")]
    public string? TypeName { get; set; }

    [JsonProperty("TaskParameters")]
    public TaskParameters? TaskParameters { get; set; }
}

/// <summary>Each parameter may be absent or null, and then has no value.</summary>
public sealed class TaskParameters
{
    [JsonProperty("Group")]
    public Group? Group { get; set; }

    [JsonProperty("RankNumber")]
    public int? RankNumber { get; set; }

    [JsonProperty("MatchOf")]
    public int? MatchOf { get; set; }

    [JsonProperty("Count")]
    public int? Count { get; set; }
}

/// <summary>One cart slot.</summary>
public sealed class ElementElement
{
    [JsonProperty("Element")]
    public ElementEnum Element { get; set; }

    [JsonProperty("Group")]
    public Group Group { get; set; }

    [JsonProperty("Rank")]
    public int Rank { get; set; }
}
