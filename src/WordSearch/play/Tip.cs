using WordSearch.Engine;

namespace Game;

/// <summary>
/// Draws attention to the hint button after the player has been idle: once no key, button or
/// touch has been held for <see cref="waitTime"/> seconds the default clip of <see cref="ani"/>
/// plays; any input puts it back to its start.
/// </summary>
public class Tip : Component
{
    public float waitTime = 8f;
    public AnimationPlayer? ani;

    private float _lastTime;

    private float Now => (float)Node.World.Time.Time;

    protected override void OnEnable() => _lastTime = Now;

    protected override void Update()
    {
        var input = Node.World.Input;
        if (input.AnyKey || input.GetMouseButton(0) || input.GetMouseButton(1) || input.GetMouseButton(2) || input.TouchCount > 0)
            _lastTime = Now;
        if (ani == null) return;
        float idle = Now - _lastTime;
        if (idle > waitTime && !ani.IsPlaying) ani.Play();
        else if (idle <= waitTime && ani.IsPlaying) ani.Rewind();
    }
}
