using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>
/// The train page of the level editor: the carts of the edited level as rows of text ("Run - Cart 4"), rows
/// added of four kinds, deleted, dragged into another order, and written back as the level's train. A cart that
/// came with the level is written back as it came; only the added rows are made anew, empty, with a count of 1.
/// </summary>
public sealed partial class LevelDesign
{
    public const string CartSeparator = " - Cart ";
    public const string RunPrefix = JSONTrainCreator.RunTask;
    public const string SetPrefix = JSONTrainCreator.SetTask;

    /// <summary>How far apart the rows stand, in the container's units (world units).</summary>
    public const float RowSpacing = 0.6f;

    /// <summary>The row template: a child "Name" with the text, a "Delete" button and a drag handle.</summary>
    public Template? _levelDesignCart;

    public SceneObject? _CartsParent;

    public Toggle? _Cart4RunToggle;
    public Toggle? _Cart3RunToggle;
    public Toggle? _Cart4SetToggle;
    public Toggle? _Cart3SetToggle;

    /// <summary>The rows in their order under the container.</summary>
    public IReadOnlyList<SceneObject> CartRows => _CartsParent?.Children ?? [];

    /// <summary>Opens the train page with a row for every cart of the level.</summary>
    public void OpenEditCartPage()
    {
        if (!HasLevel)
        {
            Say("Make or load a level first.");
            return;
        }

        SetBoardShown(false);
        SetCartsByJson();
        _editCartsModal?.SetActive(true);
    }

    /// <summary>Lists the document's carts: "Run" for a grouped run, "Set" for a set of any rank, nothing for other tasks.</summary>
    public void SetCartsByJson()
    {
        if (_CartsParent is not { } container)
        {
            return;
        }

        for (var i = container.ChildCount - 1; i >= 0; i--)
        {
            container.Children[i].DestroyImmediate();
        }

        if (_jsonLevels?.SelectToken(LevelDesignPaths.Train) is not JArray train)
        {
            return;
        }

        foreach (var entry in train)
        {
            var seats = entry.SelectToken("Cart.Size")?.Value<int>() ?? 0;
            var name = entry.SelectToken("Cart.Task.Type.TypeName")?.Value<string>() ?? "";
            var prefix = name switch
            {
                JSONTrainCreator.RunTypeName => RunPrefix,
                JSONTrainCreator.SetTypeName => SetPrefix,
                _ => "",
            };
            AddCartToPanel(prefix + CartSeparator + seats.ToString(CultureInfo.InvariantCulture), entry);
        }
    }

    /// <summary>Adds a row of the first kind whose toggle is on (an empty row when none is).</summary>
    public void AddLevelDesignCart()
    {
        var text = (_Cart4RunToggle?.IsOn, _Cart3RunToggle?.IsOn, _Cart4SetToggle?.IsOn, _Cart3SetToggle?.IsOn) switch
        {
            (true, _, _, _) => RunPrefix + CartSeparator + "4",
            (_, true, _, _) => RunPrefix + CartSeparator + "3",
            (_, _, true, _) => SetPrefix + CartSeparator + "4",
            (_, _, _, true) => SetPrefix + CartSeparator + "3",
            _ => "",
        };
        AddCartToPanel(text);
    }

    public SceneObject? AddCartToPanel(string cartString) => AddCartToPanel(cartString, null);

    /// <summary>Appends a row showing the text, <see cref="RowSpacing"/> below the last one; a cart of the level goes with its row.</summary>
    public SceneObject? AddCartToPanel(string cartString, JToken? loadedCart)
    {
        if (_CartsParent is not { } container || _levelDesignCart is null)
        {
            return null;
        }

        var y = container.ChildCount == 0 ? 0f : RowY(container.Children[^1]) - RowSpacing;
        var row = Runtime.Instantiate(_levelDesignCart, container);
        if (row.Find("Name")?.GetBehaviour<Label>() is { } label)
        {
            label.Text = cartString;
        }

        var cart = row.GetBehaviour<LevelDesignCart>() ?? row.AddBehaviour<LevelDesignCart>();
        cart.loadedCart = loadedCart?.DeepClone();
        if (row.Find("Detail")?.GetBehaviour<Label>() is { } detail)
        {
            detail.Text = loadedCart is null ? "new" : loadedCart.SelectToken("Cart.Task.Type.TypeName")?.Value<string>() ?? "";
        }

        if (row.GetBehaviour<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = new Vector2(0f, y);
        }

        row.Find("Delete")?.GetBehaviour<Button>()?.OnClick.AddListener(() => DeleteCart(row));
        return row;
    }

    /// <summary>Removes the row at once; the rows after it keep their places.</summary>
    public void DeleteCart(SceneObject cart)
    {
        if (_CartsParent is not { } container || !cart.IsAlive || cart.Parent != container)
        {
            return;
        }

        container.Children[cart.SiblingIndex].DestroyImmediate();
    }

    /// <summary>
    /// Writes the rows, in their order, as the level's train and goes back to the board. A row of the level keeps
    /// its cart as it was; an added row becomes an empty cart of its task and seats. A row without a task the
    /// level reader knows is reported and nothing is written.
    /// </summary>
    public void SaveCarts()
    {
        if (!HasLevel || _CartsParent is not { } container)
        {
            return;
        }

        var creator = new JSONTrainCreator();
        for (var i = 0; i < container.ChildCount; i++)
        {
            var row = container.Children[i];
            if (row.GetBehaviour<LevelDesignCart>()?.loadedCart is { } loaded)
            {
                creator.trainArray.Add(loaded.DeepClone());
                continue;
            }

            var text = row.Find("Name")?.GetBehaviour<Label>()?.Text ?? "";
            if (!TryReadRow(text, out var task, out var seats))
            {
                Say("Cart " + (i + 1).ToString(CultureInfo.InvariantCulture) + (text.Length == 0 ? " has no task" : " (\"" + text + "\") has no task this editor writes")
                    + ": delete it, or pick Run or Set and add the cart again.");
                return;
            }

            creator.AddCart(task, seats);
        }

        var document = (JObject)_jsonLevels!.DeepClone();
        if (document.SelectToken(LevelDesignPaths.Train) is not { } train)
        {
            Say("The level has no train to write.");
            return;
        }

        train.Replace(creator.trainArray);
        if (Commit(document, newLevelNumber))
        {
            Say("The train of level " + newLevelNumber.ToString(CultureInfo.InvariantCulture) + " has " + creator.trainArray.Count.ToString(CultureInfo.InvariantCulture) + " carts.");
            CloseModal();
        }
    }

    /// <summary>A row's task ("Run" or "Set") and its seats, the whole number after " - Cart ".</summary>
    public static bool TryReadRow(string text, out string task, out int seats)
    {
        seats = 0;
        var at = text.IndexOf(CartSeparator, StringComparison.Ordinal);
        task = at < 0 ? "" : text[..at];
        return at >= 0
            && JSONTrainCreator.TypeNameOf(task) is not null
            && int.TryParse(text.AsSpan(at + CartSeparator.Length), NumberStyles.None, CultureInfo.InvariantCulture, out seats)
            && seats >= 1 && seats <= JsonDeserialize.LevelDocumentLimits.MaxCartSize;
    }

    /// <summary>A row's place in the container, in its units.</summary>
    public static float RowY(SceneObject row) => row.GetBehaviour<RectTransform>()?.AnchoredPosition.Y ?? row.LocalPosition.Y;
}

/// <summary>What a row of the train page stands for: the cart it was listed from, when it came with the level.</summary>
public sealed class LevelDesignCart : Behaviour
{
    public JToken? loadedCart;
}
