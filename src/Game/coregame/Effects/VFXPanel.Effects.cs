using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>The short effects of boosters and flights on the overlay: glows, the magnet, trails and the extra slot's strike.</summary>
public sealed partial class VFXPanel
{
    public const float GlowScale = 1.25f;
    public static readonly Vector2 OneSlotIconTarget = new(230f, 695f);
    public static readonly Vector2 OneSlotIconSize = new(300f, 300f);

    private SceneObject? _oneSlotIcon;
    private SceneObject? _strike;

    /// <summary>A glow over each tile object; stored until <see cref="HideTilesEffect"/>; calls back true at once.</summary>
    public void ShowTilesEffect(Action<bool>? OnComplete, IReadOnlyList<SceneObject> tiles)
    {
        TileEffectEvent = OnComplete;
        foreach (var tile in tiles)
        {
            if (tileGlow is null || !tile.IsAlive)
            {
                continue;
            }

            var glow = Runtime.Instantiate(tileGlow, Owner);
            glow.Position = tile.Position;
            glow.LocalScale = new Vector2(TileSize * GlowScale, TileSize * GlowScale);
            glow.GetBehaviour<RectTransform>()?.Refresh();
            Track(glow);
            effcetTiles.Add(glow);
        }

        TileEffectEvent?.Invoke(true);
    }

    /// <summary>Removes every glow placed since the last hide, whatever tiles are given, and calls back false.</summary>
    public void HideTilesEffect(Action<bool>? OnComplete, IReadOnlyList<SceneObject>? tiles)
    {
        TileEffectEvent = OnComplete;
        foreach (var glow in effcetTiles)
        {
            if (glow.IsAlive)
            {
                glow.Destroy();
            }
        }

        effcetTiles.Clear();
        TileEffectEvent?.Invoke(false);
    }

    /// <summary>The magnet's waves hang this far above the object they are put on (a cart stands on its rails).</summary>
    public static readonly Vector2 MagnetEffectOffset = new(0f, 1.5f);

    public const float MagnetEffectScale = 0.6f;

    private readonly Dictionary<SceneObject, SceneObject> _magnetEffects = [];

    /// <summary>
    /// The magnet's waves over an object of the world (the active cart): they are drawn on the overlay, where a
    /// picture shows, at the object's place; calls back true at once.
    /// </summary>
    public void ShowMagnetEffect(Action<bool>? OnComplete, SceneObject magnet)
    {
        MagnetEvent = OnComplete;
        if (magnetEffect is not null && magnet.IsAlive && !_magnetEffects.ContainsKey(magnet))
        {
            var effect = Runtime.Instantiate(magnetEffect, Owner);
            effect.Position = magnet.Position + MagnetEffectOffset;
            effect.LocalScale = new Vector2(MagnetEffectScale, MagnetEffectScale);
            effect.GetBehaviour<RectTransform>()?.Refresh();
            effect.ScaleTo(MagnetEffectScale * 1.12f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(effect);
            Track(effect);
            _magnetEffects[magnet] = effect;
        }

        MagnetEvent?.Invoke(true);
    }

    /// <summary>Removes the magnet's waves put on the object and calls back false.</summary>
    public void HideMagnetEffect(Action<bool>? OnComplete, SceneObject magnet)
    {
        MagnetEvent = OnComplete;
        if (_magnetEffects.Remove(magnet, out var effect) && effect.IsAlive)
        {
            effect.DestroyImmediate();
        }

        MagnetEvent?.Invoke(false);
    }

    /// <summary>The magnet's waves shown now, by the object they were put on.</summary>
    public IReadOnlyDictionary<SceneObject, SceneObject> MagnetEffects => _magnetEffects;

    /// <summary>
    /// A trail inside each given tile object, as its first child. A flying image keeps the trail it had the last
    /// time, hidden, and shows it again, so the flights of a game make no new objects.
    /// </summary>
    public void ShowTrailEffect(Action<bool>? action, IReadOnlyList<SceneObject> tiles)
    {
        if (trail is null)
        {
            return;
        }

        for (var i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            if (!tile.IsAlive)
            {
                continue;
            }

            if (tile.ChildCount > 0 && tile.Children[0] is { Name: var name } kept && name == trail.Name && !kept.ActiveSelf)
            {
                kept.LocalPosition = Vector2.Zero;
                kept.SetActive(true);
                kept.GetBehaviour<ParticleEmitter>()?.Play();
            }
            else
            {
                Runtime.Instantiate(trail, tile).SetAsFirstSibling();
            }
        }
    }

    /// <summary>Takes the first object inside each given tile object, the trail <see cref="ShowTrailEffect"/> put there, off the screen.</summary>
    public void HideTrailEffect(Action<bool>? action, IReadOnlyList<SceneObject> tiles)
    {
        for (var i = 0; i < tiles.Count; i++)
        {
            if (tiles[i] is { IsAlive: true, ChildCount: > 0 } tile)
            {
                var first = tile.Children[0];
                first.GetBehaviour<ParticleEmitter>()?.Stop(clear: true);
                first.SetActive(false);
            }
        }
    }

    /// <summary>The extra ramp slot opens: 1 s later a strike of glow and ring at the slot for 0.3 s, and the callback.</summary>
    public void ShowExtraSlotEffect(Action<bool>? OnComplete, Vector3 endPosition)
    {
        ExtraSlotEvent = OnComplete;
        StartSequence(ExtraSlotSteps(endPosition));
    }

    private IEnumerator ExtraSlotSteps(Vector3 endPosition)
    {
        yield return new WaitSeconds(1f);
        var strike = PlaceStrike(endPosition, trailShown: false, glowShown: true);
        strike?.Destroy(0.3f);
        ExtraSlotEvent?.Invoke(true);
        yield return new WaitSeconds(0.1f);
    }

    /// <summary>The pre-game extra slot: the one-slot icon flies in, a strike reaches from the slot to it, glows, and all fade.</summary>
    public void ShowExtraSlotLightEffect(Action<bool>? OnComplete, Vector3 endPosition)
    {
        if (Owner.GetBehaviour<Canvas>() is { } canvas && Runtime.Drawing.MainCamera is { } main)
        {
            canvas.WorldCamera = main;
        }

        ExtraSlotEvent = OnComplete;
        StartSequence(ExtraSlotLightSteps(endPosition));
    }

    private IEnumerator ExtraSlotLightSteps(Vector3 endPosition)
    {
        if (oneSlotIcon is null)
        {
            ExtraSlotEvent?.Invoke(true);
            yield break;
        }

        var icon = _oneSlotIcon = Runtime.Instantiate(oneSlotIcon, Owner);
        Track(icon);
        var rect = icon.RequireBehaviour<RectTransform>();
        var image = icon.GetBehaviour<Image>();
        if (image is not null)
        {
            image.Alpha = 0f;
            image.FadeTo(1f, 1f).SetLink(icon);
        }

        rect.AnchorMoveTo(OneSlotIconTarget, 1f).SetEase(Ease.InSine).SetLink(icon);
        rect.SizeTo(OneSlotIconSize, 1f).SetEase(Ease.InSine).SetLink(icon);
        yield return new WaitSeconds(1f);

        var strike = _strike = PlaceStrike(endPosition, trailShown: true, glowShown: false);
        if (strike is not null)
        {
            var distance = Vector2.Distance(strike.Position, icon.Position);
            if (strike.Children.Count > 0 && strike.Children[0].Find("VerticalStrike") is { } vertical)
            {
                vertical.LocalScale = new Vector2(1f, Math.Max(0.01f, distance / Math.Max(0.01f, TileSize * 2.56f)));
            }

            strike.LocalRotation = OverlayParts.FacingAngle(strike.Position, icon.Position);
            Log.Debug("Extra slot strike stretched to " + distance.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
            Log.Debug("One-slot icon at " + icon.Position);
        }

        yield return new WaitSeconds(1f);
        if (strike is { IsAlive: true } && strike.Children.Count > 0)
        {
            var parts = strike.Children[0];
            parts.Find("VerticalStrike")?.SetActive(false);
            parts.Find("Glow")?.SetActive(true);
            parts.Find("Ring")?.SetActive(true);
            image?.FadeTo(0f, 1f).SetLink(icon);
            strike.Destroy(0.2f);
        }

        ExtraSlotEvent?.Invoke(true);
        yield return new WaitSeconds(0.1f);
        if (icon.IsAlive)
        {
            icon.Destroy();
        }
    }

    private SceneObject? PlaceStrike(Vector3 position, bool trailShown, bool glowShown)
    {
        var strike = Place(extraSlotStrike, position);
        if (strike is null || strike.Children.Count == 0)
        {
            return strike;
        }

        var parts = strike.Children[0];
        parts.Find("VerticalStrike")?.SetActive(trailShown);
        parts.Find("Glow")?.SetActive(glowShown);
        parts.Find("Ring")?.SetActive(glowShown);
        return strike;
    }
}
