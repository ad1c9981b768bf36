/*
 * Checks one cart of the train with its task and builds the model cart from them. Board calls
 * Cart.Validate, which passes the cart's size down to Task.Validate, and later CartToGameCart,
 * which gets the model task from TaskToGameTask and then fills the slots. The slots in Elements
 * serve twice: as the contents of the cart and, for runs, as the source of the map from wanted
 * rank to slot index. Conversion dereferences what validation proved present, so it must come
 * second.
 */
using Newtonsoft.Json;
using M = BoardMatrix.GameClasses;

namespace JsonDeserialize;

/// <summary>One cart of the train: its size and its task.</summary>
public sealed class Cart
{
    [JsonProperty("Size")]
    public int Size { get; set; }

    [JsonProperty("Task")]
    public Task? Task { get; set; }

    /// <summary>
    /// The size is settled before the task, which compares its slot count with it; a Size left out
    /// of the document is 0 and refused.
    /// </summary>
    internal void Validate(int index)
    {
        var where = Board.Format("Cart {0}", index);
        if (Size < 1 || Size > LevelDocumentLimits.MaxCartSize)
        {
            throw Board.Error(Board.Format("{0} has size {1}; a cart has 1 to {2} slots.", where, Size, LevelDocumentLimits.MaxCartSize));
        }

        if (Task is null)
        {
            throw Board.Error(where + " has no \"Task\".");
        }

        Task.Validate(Size, where);
    }

    /// <summary>The task, a cart sized by it, and each slot of "Elements" in order.</summary>
    public M.Cart CartToGameCart()
    {
        var task = Task!.TaskToGameTask(Size);
        var cart = new M.Cart();
        cart.SetPlayTask(task);
        var elements = Task.Elements!;
        for (var i = 0; i < elements.Count; i++)
        {
            var slot = elements[i]!;
            // A cart's tile is built with each flag false and without a context; only rank and
            // colour come from the slot. A counter starts at 0, whatever rank the slot states.
            M.GameElement element = slot.Element switch
            {
                ElementEnum.Empty => new M.EmptyGameElement(),
                ElementEnum.Pawn => new M.Pawn(slot.Rank, Board.ToModelGroup(slot.Group), false, false, false, false, false),
                ElementEnum.Counter => new M.CounterElement(0),
                ElementEnum.Placeholder => new M.Placeholder(slot.Rank, Board.ToModelGroup(slot.Group), false, false),
                _ => throw Board.Error("A \"" + slot.Element + "\" cannot stand in a cart slot."),
            };
            cart[i] = new M.Cell(element, 0, i);
        }

        return cart;
    }
}

/// <summary>A cart's task: its type with parameters and the cart's slots.</summary>
public sealed class Task
{
    /// <summary>
    /// Names are matched by exact case, so "run" is unknown. A new type needs an entry here and an
    /// arm in TaskToGameTask, and arms in ValidateSlotKinds unless its slots are all "Empty".
    /// </summary>
    private static readonly string[] TypeNames =
        ["Group", "RankNumberSet", "AnyRankNumberSet", "Run", "RunOneGroup", "RunAnyGroup", "Match3AnyGroup"];

    [JsonProperty("Type")]
    public TypeClass? Type { get; set; }

    [JsonProperty("Elements")]
    public List<ElementElement?>? Elements { get; set; }

    /// <summary>
    /// Checks go from the outside in: type and parameters, slot count, each slot's kind, the mix of
    /// kinds, then the type's own rules. Later steps use e! without a test because the slot loop
    /// has already refused null entries.
    /// </summary>
    internal void Validate(int size, string where)
    {
        if (Type is null)
        {
            throw Board.Error(where + " has a task without \"Type\".");
        }

        var typeName = Type.TypeName;
        if (typeName is null || !TypeNames.Contains(typeName, StringComparer.Ordinal))
        {
            throw Board.Error(where + " has an unknown task type \"" + typeName + "\".");
        }

        // Run takes all it needs from its slots; for the other types TaskToGameTask reads the
        // parameters.
        if (typeName != "Run" && Type.TaskParameters is null)
        {
            throw Board.Error(where + " has a \"" + typeName + "\" task without \"TaskParameters\".");
        }

        if (Elements is null)
        {
            throw Board.Error(where + " has a task without \"Elements\".");
        }

        if (Elements.Count != size)
        {
            throw Board.Error(Board.Format("{0} lists {1} slots in \"Elements\" but its size is {2}.", where, Elements.Count, size));
        }

        for (var i = 0; i < Elements.Count; i++)
        {
            var slot = Elements[i] ?? throw Board.Error(Board.Format("Slot {0} of {1} is missing.", i, where.ToLowerInvariant()));
            if (slot.Element is not (ElementEnum.Empty or ElementEnum.Pawn or ElementEnum.Counter or ElementEnum.Placeholder))
            {
                throw Board.Error(Board.Format("Slot {0} of {1} is a \"{2}\"; a cart slot holds \"Empty\", \"Pawn\", \"Counter\" or \"Placeholder\".",
                    i, where.ToLowerInvariant(), slot.Element));
            }
        }

        // This is -1 when there is no Pawn. For RunOneGroup it decides between a known-tile run
        // and a placeholder run.
        var knownTile = Elements.FindIndex(e => e!.Element == ElementEnum.Pawn);
        ValidateSlotKinds(typeName, knownTile, where);
        switch (typeName)
        {
            case "RankNumberSet" when Type.TaskParameters!.RankNumber is null:
                throw Board.Error(where + " has a \"RankNumberSet\" task without \"RankNumber\".");
            case "Run" when knownTile == -1:
                throw Board.Error(where + " has a \"Run\" task without a \"Pawn\" slot for its known tile.");
            // A lone Pawn would give an empty rank map, a run with nothing left to wait for.
            case "Run" or "RunOneGroup" when knownTile != -1 && size < 2:
                throw Board.Error(where + " has a run of fewer than two slots.");
            case "RunOneGroup" when knownTile == -1:
                var placeholders = Elements.Where(e => e!.Element == ElementEnum.Placeholder).Select(e => e!.Rank).ToList();
                if (placeholders.Count == 0)
                {
                    throw Board.Error(where + " has a \"RunOneGroup\" task with neither a known tile nor placeholders.");
                }

                // Ranks become the keys of the map in PlaceholderRun, where a later slot
                // overwrites an earlier one: ranks 4, 4, 5 would leave two entries for three
                // slots.
                if (placeholders.Distinct().Count() != placeholders.Count)
                {
                    throw Board.Error(where + " has a placeholder run with two placeholders of one rank.");
                }

                break;
            // ValidateSlotKinds accepts any number of Counter slots, so the limit of one is
            // enforced here.
            case "Match3AnyGroup" when size != 1 || Elements[0]!.Element != ElementEnum.Counter:
                throw Board.Error(where + " has a \"Match3AnyGroup\" task; a merge cart has one slot holding a \"Counter\".");
        }
    }

    /// <summary>
    /// Each task kind uses its own slot kinds: a group or set cart and a grouped run wait with "Empty" slots,
    /// a merge cart has its one "Counter", a run around a known tile holds that one "Pawn" and waits with
    /// "Empty" or "Placeholder" slots, and a placeholder run waits with "Placeholder" slots only. Any other
    /// slot would never fill (the cart never leaves) or would count as filled (the cart leaves empty).
    /// </summary>
    private void ValidateSlotKinds(string typeName, int knownTile, string where)
    {
        // A null rule skips the loop below. That happens for a Run without a Pawn, which Validate
        // then refuses with its own message.
        var rule = typeName switch
        {
            "Match3AnyGroup" => "a merge cart has one slot holding a \"Counter\"",
            "Run" or "RunOneGroup" when knownTile != -1 => "a run holds its one known tile (\"Pawn\") and waits with \"Empty\" or \"Placeholder\" slots",
            "RunOneGroup" => "a placeholder run waits with \"Placeholder\" slots only",
            "Run" => null,
            _ => "its slots are all \"Empty\"",
        };
        for (var i = 0; rule is not null && i < Elements!.Count; i++)
        {
            var kind = Elements[i]!.Element;
            // knownTile is the first Pawn, so a second one fails the index test: in a run of Pawn,
            // Empty, Pawn, slot 2 is reported.
            var used = typeName switch
            {
                "Match3AnyGroup" => kind == ElementEnum.Counter,
                "Run" or "RunOneGroup" when knownTile != -1 => i == knownTile || kind is ElementEnum.Empty or ElementEnum.Placeholder,
                "RunOneGroup" => kind == ElementEnum.Placeholder,
                _ => kind == ElementEnum.Empty,
            };
            if (!used)
            {
                throw Board.Error(Board.Format("Slot {0} of {1} holds {2}\"{3}\", which {4}\"{5}\" task does not use: {6}.",
                    i, where.ToLowerInvariant(), Article(kind.ToString()), kind, Article(typeName), typeName, rule));
            }
        }
    }

    private static string Article(string name) => "AEIOU".Contains(name[0], StringComparison.Ordinal) ? "an " : "a ";

    /// <summary>The model task of this document task; the size is the cart's.</summary>
    public M.PlayTask TaskToGameTask(int size)
    {
        var parameters = Type!.TaskParameters;
        var elements = Elements!;
        // The model constructors place size differently: last for Group, RankNumberSet and
        // Match3AnyGroup, but before Count for AnyRankNumberSet and RunAnyGroup.
        switch (Type.TypeName)
        {
            case "Group":
                return new M.PlayTaskGroup(M.PlayTaskType.SameGroup, Board.ToModelGroup(parameters!.Group), size);
            case "RankNumberSet":
                return new M.PlayTaskRankNumberSet(M.PlayTaskType.RankNumberSet, parameters!.RankNumber!.Value, size);
            case "AnyRankNumberSet":
                return new M.PlayTaskAnyRankNumberSet(M.PlayTaskType.AnyRankNumberSet, size, parameters!.Count);
            case "Run":
                {
                    var (map, min, max) = KnownTileRun(elements);
                    return new M.PlayTaskRun(M.PlayTaskType.Run, size, map, min, max);
                }

            case "RunOneGroup":
                {
                    var colour = Board.ToModelGroup(parameters!.Group);
                    // A Pawn fixes the wanted ranks by its position; without one, each Placeholder
                    // names its own rank.
                    var (map, min, max) = elements.Any(e => e!.Element == ElementEnum.Pawn) ? KnownTileRun(elements) : PlaceholderRun(elements);
                    return new M.PlayTaskRunOneGroup(M.PlayTaskType.RunOneGroup, colour, size, map, min, max);
                }

            case "RunAnyGroup":
                return new M.PlayTaskRunAnyGroup(M.PlayTaskType.RunAnyGroup, size, parameters!.Count);
            case "Match3AnyGroup":
                return new M.PlayTaskMatch3AnyGroup(M.PlayTaskType.Match3AnyGroup, parameters!.Count, parameters.MatchOf, size);
            default:
                throw Board.Error("Unknown task type \"" + Type.TypeName + "\".");
        }
    }

    /// <summary>For every slot other than the known tile's, in order, the rank it wants maps to that slot.</summary>
    public static OrderedDictionary<int, int> GetRequiredRunDictionary(int rankRequired, int indexOfKnownRunItem, int numberOfRunItems)
    {
        var map = new OrderedDictionary<int, int>();
        for (var i = 0; i < numberOfRunItems; i++)
        {
            if (i != indexOfKnownRunItem)
            {
                // Ranks rise by one per slot around the known tile. Rank 5 at index 1 of 4 slots
                // maps 4 to 0, 6 to 2 and 7 to 3, with the keys added in ascending order.
                map[rankRequired + i - indexOfKnownRunItem] = i;
            }
        }

        return map;
    }

    private static (OrderedDictionary<int, int> Map, int Min, int Max) KnownTileRun(List<ElementElement?> elements)
    {
        var k = elements.FindIndex(e => e!.Element == ElementEnum.Pawn);
        var known = elements[k]!.Rank;
        var n = elements.Count;
        var map = GetRequiredRunDictionary(known, k, n);
        // GetAt goes by position, not by key, and the ascending keys make the first and last
        // entries the bounds. The known tile has no entry, so at either end its own rank is the
        // bound: rank 5 at index 0 of 3 gives keys 6 and 7, min 5 and max 7.
        var min = k == 0 ? known : map.GetAt(0).Key;
        var max = k == n - 1 ? known : map.GetAt(map.Count - 1).Key;
        return (map, min, max);
    }

    private static (OrderedDictionary<int, int> Map, int Min, int Max) PlaceholderRun(List<ElementElement?> elements)
    {
        var map = new OrderedDictionary<int, int>();
        for (var i = 0; i < elements.Count; i++)
        {
            if (elements[i]!.Element == ElementEnum.Placeholder)
            {
                map[elements[i]!.Rank] = i;
            }
        }

        // The bounds come from the first and last slots by position, with no comparison of ranks:
        // placeholders 3, 4, 5 give min 3 and max 5.
        return (map, elements[0]!.Rank, elements[^1]!.Rank);
    }
}
