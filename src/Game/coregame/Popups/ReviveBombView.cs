using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The bomb drawn on the bomb variant of the revive offer: unlit until lit, its count swelling at each step,
/// glowing at the last count, and a blast that leaves nothing of it. It changes nothing but the popup's look.
/// </summary>
public sealed class ReviveBombView : Behaviour
{
    public Image? bombIcon;
    public Label? counterText;
    public Image? lightEffect;
    public Image? explosion;

    public bool ignition;
    public int counter;

    public bool Exploded { get; private set; }

    /// <summary>Takes the count; the bomb is drawn unlit.</summary>
    public void AddBomb(int count)
    {
        counter = count;
        ignition = false;
        if (bombIcon is not null)
        {
            bombIcon.Sprite = ArtNames.Bomb;
            bombIcon.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        }

        if (counterText is not null)
        {
            counterText.Text = PopupKit.Number(count);
            counterText.Color = Color.White.WithAlpha(0.5f);
        }

        lightEffect?.Owner.SetActive(false);
        explosion?.Owner.SetActive(false);
    }

    public void ActiveBomb(Action<bool> action)
    {
        ignition = true;
        if (bombIcon is not null)
        {
            bombIcon.Sprite = ArtNames.BombLit;
            bombIcon.Color = Color.White;
        }

        if (counterText is not null)
        {
            counterText.Color = Color.White;
        }

        action(true);
    }

    /// <summary>One count down: the bomb swells, shows the new count and shrinks back; at 0 it reports 0.3 s later.</summary>
    public void UpdateCounter(Action<bool> action)
    {
        if (!ignition)
        {
            action(false);
            return;
        }

        counter -= 1;
        var shown = counter;
        Owner.KillTweens();
        Owner.ScaleTo(1.2f, 0.1f).SetLink(Owner).OnComplete(() =>
        {
            if (counterText is not null)
            {
                counterText.Text = PopupKit.Number(Math.Max(shown, 0));
            }

            Owner.ScaleTo(1f, 0.1f).SetLink(Owner);
        });

        if (counter <= 0)
        {
            lightEffect?.Owner.SetActive(false);
            After(0.3f, () => action(true));
        }
        else if (counter == 1)
        {
            lightEffect?.Owner.SetActive(true);
        }
    }

    /// <summary>The blast: the count and the bomb go, a flash swells and fades; reports 1 s later.</summary>
    public void Explosion(Action<bool> action, float tileDestroyTime)
    {
        Exploded = true;
        counterText?.Owner.SetActive(false);
        lightEffect?.Owner.SetActive(false);
        bombIcon?.Owner.SetActive(false);
        if (explosion is not null)
        {
            var blast = explosion;
            blast.Owner.SetActive(true);
            blast.Owner.LocalScale = new Vector2(0.4f, 0.4f);
            blast.Owner.ScaleTo(1.6f, Math.Max(0.1f, tileDestroyTime)).SetLink(blast.Owner);
            blast.FadeTo(0f, Math.Max(0.1f, tileDestroyTime)).SetLink(blast.Owner).OnComplete(() => blast.Owner.SetActive(false));
        }

        After(1f, () => action(true));
    }

    /// <summary>Builds the bomb on a tile picture in the parent.</summary>
    public static ReviveBombView Build(SceneObject parent, Vector2 position, float size)
    {
        var root = PopupKit.Element(parent, "Bomb", position, new Vector2(size, size)).Owner;
        var view = root.AddBehaviour<ReviveBombView>();
        view.lightEffect = PopupKit.Picture(root, "Glow", ArtNames.BombGlow, Vector2.Zero, new Vector2(size * 1.5f, size * 1.5f));
        view.bombIcon = PopupKit.Picture(root, "Icon", ArtNames.Bomb, Vector2.Zero, new Vector2(size, size));
        view.counterText = PopupKit.Text(root, "Counter", "", size * 0.36f, new Vector2(0f, -size * 0.08f), new Vector2(size, size * 0.5f), Color.White);
        view.counterText.Wrap = false;
        view.explosion = PopupKit.Picture(root, "Explosion", ArtNames.StrikeRing, Vector2.Zero, new Vector2(size * 1.6f, size * 1.6f));
        view.AddBomb(0);
        return view;
    }
}
