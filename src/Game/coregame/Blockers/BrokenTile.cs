using System.Numerics;
using Quorvel.Engine;

/// <summary>The pieces of a blown-up tile: each gets its push at the first frame; the whole goes after 3 s.</summary>
public sealed class BrokenTile : Behaviour
{
    public const float LifeSeconds = 3f;

    public List<Rigidbody2D> rigidbody2Ds = [];

    public List<Vector2> forces = [];

    protected override void OnStart()
    {
        for (var i = 0; i < rigidbody2Ds.Count && i < forces.Count; i++)
        {
            rigidbody2Ds[i].Velocity = forces[i];
        }

        Owner.Destroy(LifeSeconds);
    }
}
