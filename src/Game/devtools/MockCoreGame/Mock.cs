using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>
/// A closeable panel of the mock scene, outside the popup framework: its kind, and a close button that destroys
/// it without touching the breadcrumb trail. A panel that derives from it gives its own kind.
/// </summary>
public abstract class Mock : Behaviour
{
    public enum ID
    {
        Video = 0,
        Shop = 1,
    }

    public Button? btnClose;

    public virtual ID id => throw new NotImplementedException("A mock panel names its own kind.");

    public virtual void Open()
    {
    }

    public virtual void Close() => Owner.Destroy();

    protected override void OnCreate() => btnClose?.OnClick.AddListener(Close);
}

/// <summary>A player's goods as the playground once meant to keep them; nothing fills or reads it.</summary>
public sealed class PlayerProgress : Behaviour
{
    public int Coins;
    public Dictionary<string, int> Boosters = [];
    public int Hearts;
}

/// <summary>One booster count; nothing fills or reads it.</summary>
public sealed record CollectedBooster(string Code, int Value);
