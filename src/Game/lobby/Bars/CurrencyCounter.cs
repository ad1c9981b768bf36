using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>
/// A counter of one currency of the registry, with a more button. It shows the registry's value when it starts
/// and follows the registry's own value changes (the game changes balances through the player data store, so it
/// keeps what it read); with <see cref="ShowMax"/> it shows the value over the currency's maximum.
/// </summary>
public sealed class CurrencyCounter : Behaviour
{
    public bool Clickable = true;
    public Image? icon;
    public Currency.ID currencyID;
    public Label? txtCount;
    public Button? btnMore;
    public bool ShowMax;

    protected override void OnStart()
    {
        btnMore?.OnClick.AddListener(() =>
        {
            if (Clickable)
            {
                Economy.GetMoreCurrency(currencyID);
            }
        });
        Economy.AddCurrencyListener(currencyID, OnCurrencyUpdated);
        OnCurrencyUpdated(Economy.GetCurrencyValue(currencyID));
        if (icon is not null)
        {
            icon.Sprite = Economy.GetCurrencyIcon(currencyID) ?? icon.Sprite;
        }
    }

    protected override void OnDestroy() => Economy.RemoveCurrencyListener(currencyID, OnCurrencyUpdated);

    public void OnCurrencyUpdated(int value)
    {
        if (txtCount is null)
        {
            return;
        }

        var text = value.ToString(CultureInfo.InvariantCulture);
        txtCount.Text = ShowMax ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", value, Economy.GetCurrencyRange(currencyID).Max) : text;
    }
}

/// <summary>
/// A short-lived counter the shop's purchase result makes for each goods code it credited (the packaged template
/// "CurrencyCounterDummy"): it counts the balance up from what it was before the purchase. Coins climb while a
/// trail of ten small coins runs up from the goods tile; other goods fly their tile's icon into the counter.
/// </summary>
public sealed class CurrencyCounterDummy : Behaviour
{
    public const string TemplateName = "CurrencyCounterDummy";
    public const float ItemFlySeconds = 1f;
    public const float ItemShrinkSeconds = 0.5f;
    public static readonly Vector2 ItemStartSize = new(130f, 130f);
    public static readonly Vector2 ItemEndSize = new(80f, 80f);

    public Image? icon;
    public Currency.ID currencyID;

    /// <summary>Below 0, coin trails fly to the point the creator gives; otherwise to the counter itself.</summary>
    public int delta = -1;

    public Label? txtCount;

    /// <summary>The goods tile's icon of this code, given by the creator.</summary>
    public Image? item;

    /// <summary>Trail items spawned by the last count-up.</summary>
    public int TrailsSpawned { get; private set; }

    protected override void OnStart()
    {
        OnCurrencyUpdated(Economy.GetCurrencyValue(currencyID));
        SetRegistryIcon();
    }

    public void OnCurrencyUpdated(int value)
    {
        if (txtCount is not null)
        {
            txtCount.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Counts the balance up from its value before <paramref name="val"/> was credited; <paramref name="other"/> is a point of the result panel.</summary>
    public IEnumerator ChangeValue(Vector3 other, int val)
    {
        var name = currencyID.ToString();
        var target = DataManager.instance?.GetBooster(name) ?? 0;
        var init = target - val;
        var destination = delta < 0 ? new Vector2(other.X, other.Y) : Owner.Position;
        var t = 0f;
        var lastStep = -1;
        TrailsSpawned = 0;
        if (currencyID == Currency.ID.Coins)
        {
            yield return new WaitSeconds(0.01f);
            var iconPlace = icon?.Owner.Position ?? Owner.Position;
            var from = new Vector2(iconPlace.X, item?.Owner.Position.Y ?? iconPlace.Y);
            var to = new Vector2(iconPlace.X, destination.Y);
            while (t < 1f)
            {
                OnCurrencyUpdated((int)Math.Round(init + (target - init) * (double)t, MidpointRounding.ToEven));
                var step = (int)MathF.Floor(t / 0.1f);
                if (step > lastStep)
                {
                    lastStep = step;
                    SpawnTrail(from, to);
                }

                yield return null;
                t += Time.DeltaTime;
            }

            OnCurrencyUpdated(target);
            yield break;
        }

        SetRegistryIcon();
        yield return new WaitSeconds(0.01f);
        if (item is not { IsAlive: true } flying)
        {
            OnCurrencyUpdated(target);
            yield break;
        }

        var iconAt = icon?.Owner.Position ?? Owner.Position;
        flying.Owner.SetParent(flying.Owner.Parent?.Parent ?? flying.Owner.Parent);
        flying.Owner.Position = new Vector2(iconAt.X, flying.Owner.Position.Y);
        flying.Sprite = Economy.GetCurrencyIcon(currencyID) ?? flying.Sprite;
        OnCurrencyUpdated(init);
        flying.RectTransform.SizeDelta = ItemStartSize;
        flying.RectTransform.SizeTo(ItemEndSize, ItemShrinkSeconds).SetLink(flying.Owner);
        var arrived = false;
        flying.Owner.MoveTo(iconAt, ItemFlySeconds).SetLink(flying.Owner).OnComplete(() => arrived = true);
        yield return new WaitUntil(() => arrived || !flying.IsAlive);
        if (flying.IsAlive)
        {
            flying.Owner.SetActive(false);
        }

        OnCurrencyUpdated(target);
    }

    private void SpawnTrail(Vector2 from, Vector2 to)
    {
        if (TemplateLibrary.Of(Runtime).Instantiate(Runtime, TrailItem.TemplateName, Owner) is not { } made)
        {
            return;
        }

        TrailsSpawned++;
        made.Position = from;
        made.LocalRotation = 0f;
        if (made.GetBehaviour<TrailItem>() is { } trail)
        {
            trail.dest = to;
            if (trail.img is not null)
            {
                trail.img.Sprite = Economy.GetCurrencyIcon(currencyID) ?? trail.img.Sprite;
            }
        }
    }

    private void SetRegistryIcon()
    {
        if (icon is not null)
        {
            icon.Sprite = Economy.GetCurrencyIcon(currencyID) ?? icon.Sprite;
        }
    }
}

/// <summary>
/// A small image that flies to <see cref="dest"/> in one second, its scale following <see cref="size"/>, and is
/// gone when it arrives (the packaged template "TrailItem"). It starts by itself once made.
/// </summary>
public sealed class TrailItem : Behaviour
{
    public const string TemplateName = "TrailItem";

    public Image? img;
    public Vector2 dest;

    /// <summary>The scale over the flight, from time 0 to 1.</summary>
    public Curve size = new(true, new CurveKey(0f, 0.6f), new CurveKey(0.5f, 1.1f), new CurveKey(1f, 0.8f));

    protected override void OnStart() => StartSequence(Fly());

    private IEnumerator Fly()
    {
        yield return null;
        var from = Owner.Position;
        var t = 0f;
        while (t < 1f)
        {
            Owner.Position = from + (dest - from) * t;
            var k = size.Evaluate(t);
            Owner.LocalScale = new Vector2(k, k);
            yield return null;
            t += Time.DeltaTime;
        }

        Owner.Position = dest;
        var end = size.Evaluate(1f);
        Owner.LocalScale = new Vector2(end, end);
        Owner.Destroy();
    }
}
