/*
 * Announces a newly unlocked feature and holds back a continuation until the player dismisses it.
 * The static Open fetches the popup from the manager, stores the callback, fills in the feature's
 * texts and pictures and shows it. The button leads to Redeem, which closes at once or first flies
 * the icon to the scene object named after the feature's code, closing on a timer. Both ways end
 * in Close, which runs the callback a single time. The template at the end builds the widgets
 * these methods work on, and most of them are nullable, so each step skips what is absent.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>The pictures of one feature on the new-feature popup and the level-complete popup's bar.</summary>
public sealed record FeatureKeyValuePair(string Key, string Icon, string Title)
{
    /// <summary>One pair per feature the game draws.</summary>
    public static List<FeatureKeyValuePair> Defaults() =>
        ArtNames.FeatureCodes.Select(static code => new FeatureKeyValuePair(code, ArtNames.Feature(code), ArtNames.FeatureTitle(code))).ToList();
}

/// <summary>
/// The new-feature popup at the start of a level that brings a feature: its picture, name and texts (shown as
/// plain text, whatever a test document holds). "Got it" flies the picture to where the feature sits in the
/// scene, when it sits somewhere, and closes; the closing lets the game start.
/// </summary>
public sealed class FeatureUnlockPanel : Popup
{
    /// <summary>
    /// Time from the button press to closing. It must outlast the flight, which takes 0.5 s of
    /// shrinking plus 0.55 s of travel, so the landing at 1.05 s leaves about 0.45 s to see the
    /// sparkle.
    /// </summary>
    public const float FlySeconds = 1.5f;

    public Action? _completed;
    public List<FeatureKeyValuePair> featureKeyValuePairs = FeatureKeyValuePair.Defaults();
    public Image? icon;
    public Image? title;
    public NewFeatureMeta? newFeatureMeta;
    public Label? subDescription;
    public Label? description;
    public CanvasGroup? descriptionBG;
    public CanvasGroup? button;
    public Image? Ray;
    public string whiteRaySprite = ArtNames.RayWhite;
    public SceneObject? Particle;
    public Template? boosterParticleEffect;

    /// <summary>Where the features sit in the scene, each object named by its feature code.</summary>
    public List<SceneObject> boosterPositions = [];

    public Image? background;

    private bool _redeemed;
    private bool _closed;

    public override ID id => ID.Feature;

    public override void SetBreadcrumbs() => PushBreadcrumb("Feature Unlocked");

    /// <summary>Opens the popup for a feature; <paramref name="completed"/>, when given, runs once as it closes.</summary>
    public static FeatureUnlockPanel? Open(Action? completed, NewFeatureMeta newFeatureMeta)
    {
        var panel = PopupManager.Get<FeatureUnlockPanel>(ID.Feature);
        if (panel is null)
        {
            Log.Warning("The new-feature popup has no popup in this scene.");
            // The caller may be waiting on this callback to go on, so it runs even when there is
            // no popup to show.
            completed?.Invoke();
            return null;
        }

        panel._completed = completed;
        panel.Fill(newFeatureMeta);
        panel.Open();
        panel.SetBreadcrumbs();
        return panel;
    }

    private void Fill(NewFeatureMeta feature)
    {
        newFeatureMeta = feature;
        if (description is not null)
        {
            description.Text = PopupKit.Plain(feature.description);
        }

        if (subDescription is not null)
        {
            subDescription.Text = PopupKit.Plain(feature.subdescription);
        }

        // A code without a pair leaves the current pictures in place; the template starts both as
        // those of "Multi".
        if (featureKeyValuePairs.Find(p => p.Key == feature.code) is { } pair)
        {
            if (icon is not null)
            {
                icon.Sprite = pair.Icon;
            }

            if (title is not null)
            {
                title.Sprite = pair.Title;
            }
        }

        if (feature.code == "Ice" && Ray is not null)
        {
            Ray.Sprite = whiteRaySprite;
            Ray.Color = Color.White.WithAlpha(0.5f);
        }
    }

    /// <summary>"Got it": the picture flies to the feature's place in the scene and the popup closes, or closes at once.</summary>
    public void Redeem()
    {
        if (_redeemed || IsClosing)
        {
            return;
        }

        // Set before the flight starts, because the popup stays up for another 1.5 s and a second
        // press would otherwise start a second flight and a second timer.
        _redeemed = true;
        var code = newFeatureMeta?.code;
        // Matches by object name, so a scene object must be named exactly like the feature code to
        // be flown to. Destroyed entries are passed over, and with no match the popup just closes.
        var target = boosterPositions.Find(p => p is { IsAlive: true } && p.Name == code);
        if (target is null || icon is null)
        {
            Close();
            return;
        }

        Fly(icon, target);
        // Closing hangs on this timer and not on the end of the tweens, so a longer flight needs a
        // larger FlySeconds.
        After(FlySeconds, Close);
    }

    private void Fly(Image picture, SceneObject target)
    {
        // Comes before the loop below, which starts a new fade on these same rays.
        Ray?.Owner.KillTweens();
        Particle?.SetActive(true);
        SoundManager.Instance?.FlySound();
        // Everything listed fades in 0.3 s while the icon, left out on purpose of the flight,
        // stays visible. Missing widgets are null entries and are skipped.
        foreach (var part in new IAlphaTarget?[] { title, subDescription, descriptionBG, Ray, button, background })
        {
            part?.FadeTo(0f, 0.3f).SetLink(Owner);
        }

        var rect = picture.RectTransform;
        rect.AnchorMoveBy(new Vector2(0f, 30f), 0.2f).SetLink(Owner);
        // The lift and the shrink start together, but the travel waits for the shrink to end: lift
        // 0 to 0.2 s, shrink 0 to 0.5 s, travel 0.5 to 1.05 s.
        picture.Owner.ScaleTo(0.5f, 0.5f).SetLink(Owner).OnComplete(() =>
            picture.Owner.MoveTo(target.Position, 0.55f).SetLink(Owner).OnComplete(() =>
            {
                SoundManager.Instance?.CollectSound();
                picture.Owner.SetActive(false);
                Particle?.SetActive(false);
                if (boosterParticleEffect is not null && picture.Owner.Parent is { } parent)
                {
                    // Created beside the icon and not under it, since the icon has just been
                    // deactivated and would hide its children.
                    var effect = Runtime.Instantiate(boosterParticleEffect, parent);
                    effect.Position = target.Position;
                }
            }));
    }

    /// <summary>Runs the completion once, then closes.</summary>
    public override void Close()
    {
        if (_closed)
        {
            return;
        }

        // The flag is set and the callback field emptied before the callback runs, so a callback
        // that itself calls Close returns early and cannot run twice. The callback comes before
        // the base class closes the popup.
        _closed = true;
        var completed = _completed;
        _completed = null;
        completed?.Invoke();
        base.Close();
    }

    public static PopupTemplate Template => PopupTemplate.Of<FeatureUnlockPanel>("Feature Unlocked Panel", static (root, panel) =>
    {
        panel.background = Ui.CreateImage(root, "Background", ArtNames.PanelDark);
        panel.background.Type = ImageType.Sliced;
        panel.background.RectTransform.Stretch(-60f, -60f, -60f, -60f);

        PopupKit.Text(root, "Heading", "NEW FEATURE!", 64f, new Vector2(0f, 780f), new Vector2(900f, 90f), PopupKit.Gold).Wrap = false;
        panel.title = PopupKit.Picture(root, "Title", ArtNames.FeatureTitle("Multi"), new Vector2(0f, 650f), new Vector2(760f, 190f));
        panel.Ray = PopupKit.Rays(root, new Vector2(0f, 230f), 700f, ArtNames.Ray);
        panel.icon = PopupKit.Picture(root, "Icon", ArtNames.Feature("Multi"), new Vector2(0f, 230f), new Vector2(440f, 440f));
        // A child of the icon, so it travels with it; it stays hidden until the flight begins.
        panel.Particle = PopupKit.Picture(panel.icon.Owner, "Particle", ArtNames.Sparkles, Vector2.Zero, new Vector2(300f, 300f)).Owner;
        panel.Particle.SetActive(false);

        panel.subDescription = PopupKit.Text(root, "SubDescription", "", 66f, new Vector2(0f, -175f), new Vector2(900f, 100f), Color.White);
        var box = PopupKit.Picture(root, "DescriptionBG", ArtNames.PanelInner, new Vector2(0f, -400f), new Vector2(900f, 280f));
        box.Type = ImageType.Sliced;
        // The group sits on the box, and the description is created inside that box, so one fade
        // takes out both.
        panel.descriptionBG = PopupKit.Group(box.Owner);
        panel.description = PopupKit.Text(box.Owner, "Description", "", 48f, Vector2.Zero, new Vector2(840f, 250f));

        var gotIt = PopupKit.Button(root, "Redeem", "Got it!", "Green", new Vector2(0f, -690f), new Vector2(460f, 160f), null, 66f);
        panel.button = PopupKit.Group(gotIt.Owner);
        gotIt.OnClick.AddListener(panel.Redeem);

        // Landing effect: the sparkle grows to 1.6 times its size and fades to nothing over the
        // same 0.6 s, with both tweens linked to the effect object.
        panel.boosterParticleEffect = new Template("Feature Landed", static effect =>
        {
            effect.AddBehaviour<RectTransform>().SizeDelta = new Vector2(220f, 220f);
            var sparkle = Ui.CreateImage(effect, "Sparkles", ArtNames.Sparkles, new Vector2(220f, 220f));
            sparkle.RaycastTarget = false;
            sparkle.Owner.ScaleTo(1.6f, 0.6f).SetLink(effect);
            sparkle.FadeTo(0f, 0.6f).SetLink(effect);
        });
    });
}
