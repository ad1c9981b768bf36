/*
 * Gives a popup a one-shot burst of falling paper. Build hangs a stretched area with this
 * behaviour under a parent; its first enable creates the bits, and each update moves, spins and
 * fades them against one shared age until the area switches itself off. The age and the list are
 * not reset, so enabling it again starts no second burst.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// Confetti over a popup: when the object is shown, paper bits of the tiles' colours are thrown up from below
/// the panel, spin and flutter down, and fade out after a few seconds.
/// </summary>
public sealed class Celebration : Behaviour
{
    public int pieces = 70;
    public float lifetime = 3.2f;
    public float gravity = 1500f;

    private static readonly Color[] Colours =
    [
        Color.FromHex("#E5484D"), Color.FromHex("#30A46C"), Color.FromHex("#3E63DD"), Color.FromHex("#FFC53D"), Color.FromHex("#E93D82"),
    ];

    private readonly List<Bit> _bits = [];
    private float _age;

    public static Celebration Build(SceneObject parent)
    {
        var area = Ui.CreateStretched(parent, "Celebration");
        return area.Owner.AddBehaviour<Celebration>();
    }

    protected override void OnEnable()
    {
        if (_bits.Count > 0)
        {
            return;
        }

        var random = Runtime.Random;
        for (var i = 0; i < pieces; i++)
        {
            var image = Ui.CreateImage(Owner, "Bit" + PopupKit.Number(i), ArtNames.ParticleConfetti, new Vector2(30f, 18f), Colours[i % Colours.Length]);
            image.RaycastTarget = false;
            var fromLeft = i % 2 == 0;
            image.RectTransform.AnchoredPosition = new Vector2(fromLeft ? -420f : 420f, -300f);
            var velocity = new Vector2(random.Range(150f, 650f) * (fromLeft ? 1f : -1f), random.Range(1100f, 1900f));
            _bits.Add(new Bit(image, velocity, random.Range(-540f, 540f)));
        }
    }

    protected override void OnUpdate()
    {
        if (_bits.Count == 0 || _age > lifetime)
        {
            return;
        }

        var dt = Time.DeltaTime;
        _age += dt;
        // Opacity stays full until the last 0.8 s. With a lifetime of 3.2 it starts falling at age
        // 2.4, is 0.5 at 2.8 and reaches 0 at 3.2.
        var fade = Math.Clamp((lifetime - _age) / 0.8f, 0f, 1f);
        for (var i = 0; i < _bits.Count; i++)
        {
            var bit = _bits[i];
            // Sideways speed decays by about 90% of itself per second, while the fall is capped at
            // 420 units per second, which makes the bits flutter instead of plunge.
            bit.Velocity = new Vector2(bit.Velocity.X * (1f - 0.9f * dt), Math.Max(bit.Velocity.Y - gravity * dt, -420f));
            var rect = bit.Image.RectTransform;
            rect.AnchoredPosition += bit.Velocity * dt;
            bit.Image.Owner.LocalRotation += bit.Spin * dt;
            bit.Image.Alpha = fade;
            // Bit is a struct, so the changed copy must be stored back or the new velocity is
            // lost.
            _bits[i] = bit;
        }

        if (_age > lifetime)
        {
            Owner.SetActive(false);
        }
    }

    private record struct Bit(Image Image, Vector2 Velocity, float Spin);
}
