/*
 * Tests rigid bodies and trigger contacts in simulated time. Step writes down each enter and exit
 * in order, so a test can compare the whole history and notice a repeated or missing contact. The
 * trigger tests move their objects by a tween or a rotation, without rigid bodies, so contacts
 * must follow from where the colliders are.
 */
using System.Numerics;

namespace Quorvel.Engine.Tests.Effects;

public class PhysicsTests
{
    private sealed class Step : Behaviour, ITriggerHandler
    {
        public List<string> Contacts { get; } = [];

        public void OnTriggerEnter(Collider2D other) => Contacts.Add("enter " + other.Owner.Name);

        public void OnTriggerExit(Collider2D other) => Contacts.Add("exit " + other.Owner.Name);
    }

    [Fact]
    public void A_body_falls_by_its_gravity_scale_and_takes_forces_on_the_fixed_step()
    {
        using var runtime = TestKit.Runtime();
        var piece = new SceneObject("piece").AddBehaviour<Rigidbody2D>();
        piece.GravityScale = 0.45f;
        var kicked = new SceneObject("kicked").AddBehaviour<Rigidbody2D>();
        kicked.GravityScale = 0f;
        kicked.Mass = 2f;
        // An impulse of 4 on a mass of 2 gives 2 units a second, so with no gravity the body is at
        // X = 2 after 1 s.
        kicked.AddForce(new Vector2(4, 0), ForceMode.Impulse);
        var still = new SceneObject("still").AddBehaviour<Rigidbody2D>();
        still.BodyType = BodyType.Static;

        runtime.RunFor(1f);
        var g = 9.81f * 0.45f;
        Assert.Equal(-g, piece.Velocity.Y, 1);
        // Falling from rest for 1 s covers g / 2, here about 2.21 units; the margin allows for the
        // error of moving in fixed steps.
        Assert.InRange(piece.Owner.Position.Y, -g * 0.55f, -g * 0.45f);
        Assert.Equal(2f, kicked.Owner.Position.X, 1);
        Assert.Equal(Vector2.Zero, still.Owner.Position);
    }

    [Fact]
    public void A_trigger_hears_an_icon_enter_and_leave_its_area_once_each()
    {
        using var runtime = TestKit.Runtime();
        var step = new SceneObject("step");
        var listener = step.AddBehaviour<Step>();
        step.AddBehaviour<BoxCollider2D>().Size = new Vector2(2, 1);
        // Starts well below the step. The box reaches 0.5 from its centre and the circle adds
        // 0.25, so they touch from Y = -0.75 to 0.75. At 6 units a second that lasts 0.25 s.
        var icon = new SceneObject("ProfileIcon") { Position = new Vector2(0, -3) };
        icon.AddBehaviour<CircleCollider2D>().Radius = 0.25f;
        var entered = 0;
        // Listens on the icon's own collider, so both sides of the contact are checked.
        icon.GetBehaviour<CircleCollider2D>()!.TriggerEntered += (_, _) => entered++;

        icon.MoveTo(new Vector2(0, 3), 1f).SetEase(Ease.Linear);
        runtime.RunFor(1.1f);
        Assert.Equal(["enter ProfileIcon", "exit ProfileIcon"], listener.Contacts);
        Assert.Equal(1, entered);
    }

    [Fact]
    public void Turning_boxes_and_switching_a_collider_off_end_their_contacts()
    {
        using var runtime = TestKit.Runtime();
        var wheel = new SceneObject("wheel");
        var peg = new SceneObject("peg", wheel) { LocalPosition = new Vector2(0, 2) };
        peg.AddBehaviour<BoxCollider2D>().Size = new Vector2(0.2f, 0.2f);
        var needle = new SceneObject("needle") { Position = new Vector2(1.5f, 1.3f) };
        var listener = needle.AddBehaviour<Step>();
        var tip = needle.AddBehaviour<BoxCollider2D>();
        tip.Size = new Vector2(0.3f, 0.1f);

        runtime.Frames(3);
        Assert.Empty(listener.Contacts);
        // Swings the peg from (0, 2) to about (1.41, 1.41). Its lowest corner, near Y = 1.27, then
        // dips into the needle's box, which spans Y from 1.25 to 1.35.
        wheel.Rotation = -45f;
        runtime.Frames(3);
        Assert.Equal(["enter peg"], listener.Contacts);

        peg.SetActive(false);
        // No frame has run since the peg was switched off, so the exit must be reported at once;
        // the frames after it must not report it again.
        Assert.Equal(["enter peg", "exit peg"], listener.Contacts);
        runtime.Frames(3);
        Assert.Equal(2, listener.Contacts.Count);
        Assert.Equal(0, Physics2D.Of(runtime).ContactCount);
    }
}
