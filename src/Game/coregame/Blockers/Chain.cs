using System.Numerics;
using Quorvel.Engine;

/// <summary>A falling chain: its body gets <see cref="force"/> as its velocity at the first frame.</summary>
public sealed class Chain : Behaviour
{
    public Vector2 force;

    protected override void OnStart()
    {
        if (Owner.GetBehaviour<Rigidbody2D>() is { } body)
        {
            body.Velocity = force;
        }
    }
}
