using System.Numerics;
using WordSearch.Engine;

namespace UI;

/// <summary>Moves its node every frame by <see cref="speed"/> units per second of game time.</summary>
public class Move : Component
{
    public Vector3 speed = new(0, 0, 10);

    protected override void Update()
    {
        float dt = Node.World.Time.DeltaTime;
        if (dt == 0) return;
        Node.LocalPosition += speed * dt;
    }
}
