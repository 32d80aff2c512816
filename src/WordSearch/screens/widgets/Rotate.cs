using System.Numerics;
using WordSearch.Engine;

namespace UI;

/// <summary>Turns its node every frame by <see cref="eulerAngle"/> degrees per second (game time, or real time without <see cref="timeScale"/>).</summary>
public class Rotate : Component
{
    /// <summary>Degrees per second about x, y and z.</summary>
    public Vector3 eulerAngle;

    /// <summary>Follow the game clock (true) or real time (false, keeps turning while the game is frozen).</summary>
    public bool timeScale = true;

    protected override void Update()
    {
        var time = Node.World.Time;
        float dt = timeScale ? time.DeltaTime : time.UnscaledDeltaTime;
        if (dt == 0 || eulerAngle == Vector3.Zero) return;
        Node.LocalEulerAngles = EulerAngles.Compose(Node.LocalEulerAngles, eulerAngle * dt);
    }
}
