using System.Globalization;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// A bomb on a tile: its countdown and ignition, drawn unlit (grey) until it is lit. Each count of a lit bomb
/// swells it for 0.1 s and shows the new count as it shrinks back; at 1 it glows and wobbles, at 0 it shows "0"
/// and reports 0.3 s later. Its explosion throws the tile's pieces, reports after 1 s and removes the bomb after 1.2 s.
/// </summary>
public sealed class Bomb : Behaviour
{
    public const float SwellSeconds = 0.1f;
    public const float ReportAfterZeroSeconds = 0.3f;
    public const float ExplosionReportSeconds = 1f;
    public const float ExplosionRemoveSeconds = 1.2f;
    public static readonly Vector2 PiecesOffset = new(-20f, 20f);

    public Image? bombIcon;
    public string bombWithOutline = ArtNames.Bomb;
    public string bombWithoutOutLine = ArtNames.BombLit;
    public SceneObject? Spark;

    /// <summary>The blast effect, placed at the bomb when it explodes.</summary>
    public Template? explosion;

    /// <summary>The pieces of the blown-up tile.</summary>
    public Template? tile;

    public Label? counterText;
    public Image? lightEffect;
    public bool ignition;
    public int counter;

    private TweenSequence _wobble;
    private Vector2 _baseScale = Vector2.One;

    public void AddBomb(int startCounter, bool ignited)
    {
        _baseScale = Owner.LocalScale;
        counter = startCounter;
        ignition = ignited;
        ShowCount(counter);
        if (bombIcon is not null)
        {
            bombIcon.Sprite = bombWithOutline;
            bombIcon.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        }

        if (counterText is not null)
        {
            counterText.Color = Color.White.WithAlpha(0.5f);
        }

        Spark?.SetActive(false);
        lightEffect?.Owner.SetActive(false);
    }

    public void ActiveBomb(Action<bool>? action)
    {
        ignition = true;
        Spark?.SetActive(true);
        if (bombIcon is not null)
        {
            bombIcon.Sprite = bombWithoutOutLine;
            bombIcon.Color = Color.White;
        }

        if (counterText is not null)
        {
            counterText.Color = Color.White;
        }

        action?.Invoke(true);
    }

    /// <summary>One count; an unlit bomb answers false at once.</summary>
    public void UpdateCounter(Action<bool>? action)
    {
        if (!ignition)
        {
            action?.Invoke(false);
            return;
        }

        CountTo(counter - 1, action);
    }

    /// <summary>Shows the count going to <paramref name="value"/>; at 0 or below it reports to <paramref name="action"/> 0.3 s after the swell.</summary>
    public void CountTo(int value, Action<bool>? action = null)
    {
        counter = value;
        var now = counter;
        StopWobble();
        Owner.ScaleTo(_baseScale * 1.2f, SwellSeconds).SetEase(Ease.OutQuad).SetLink(Owner).OnComplete(() =>
        {
            ShowCount(Math.Max(0, now));
            var back = Owner.ScaleTo(_baseScale, SwellSeconds).SetLink(Owner);
            if (now <= 0)
            {
                lightEffect?.Owner.SetActive(false);
                After(ReportAfterZeroSeconds, () => action?.Invoke(true));
            }
            else if (now == 1)
            {
                back.OnComplete(StartWobble);
            }
        });

        if (now == 1)
        {
            lightEffect?.Owner.SetActive(true);
        }
    }

    public void Explosion(Action<bool>? action, float tileDestroyTime)
    {
        StopWobble();
        counterText?.Owner.SetActive(false);
        Spark?.SetActive(false);
        lightEffect?.Owner.SetActive(false);
        var parent = Owner.Parent;
        if (explosion is not null && parent is not null)
        {
            var blast = Runtime.Instantiate(explosion, parent);
            blast.Position = Owner.Position;
            blast.Destroy(tileDestroyTime);
        }

        if (tile is not null && parent is not null)
        {
            var pieces = Runtime.Instantiate(tile, parent);
            pieces.LocalPosition = Owner.LocalPosition + PiecesOffset;
        }

        bombIcon?.Owner.SetActive(false);
        After(ExplosionReportSeconds, () => action?.Invoke(true));
        Owner.Destroy(ExplosionRemoveSeconds);
    }

    /// <summary>The last-count wobble: squash to (1.1, 0.9) and back about the lower left, then about the lower middle, again while the count is 1.</summary>
    private void StartWobble()
    {
        StopWobble();
        var rect = Owner.GetBehaviour<RectTransform>();
        var baseScale = _baseScale;
        var squashed = new Vector2(baseScale.X * 1.1f, baseScale.Y * 0.9f);
        _wobble = Tween.Sequence()
            .AppendCallback(() => SetPivot(rect, new Vector2(0.45f, 0f)))
            .Append(Owner.ScaleTo(squashed, 0.2f))
            .Append(Owner.ScaleTo(baseScale, 0.2f))
            .AppendCallback(() => SetPivot(rect, new Vector2(0.5f, 0f)))
            .Append(Owner.ScaleTo(squashed, 0.2f))
            .Append(Owner.ScaleTo(baseScale, 0.2f))
            .SetLoops(-1)
            .SetLink(Owner);
    }

    private void StopWobble()
    {
        if (_wobble.IsActive)
        {
            _wobble.Kill();
            Owner.LocalScale = _baseScale;
        }

        SetPivot(Owner.GetBehaviour<RectTransform>(), new Vector2(0.5f, 0.5f));
    }

    /// <summary>Moves the pivot and the position together, so the bomb stays where it is drawn.</summary>
    private static void SetPivot(RectTransform? rect, Vector2 pivot)
    {
        if (rect is null || rect.Pivot == pivot)
        {
            return;
        }

        var shift = (pivot - rect.Pivot) * rect.Size * rect.Owner.LocalScale;
        rect.Pivot = pivot;
        rect.AnchoredPosition += shift;
    }

    private void ShowCount(int value)
    {
        if (counterText is not null)
        {
            counterText.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
