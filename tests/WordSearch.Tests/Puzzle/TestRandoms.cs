namespace WordSearch.Tests.Puzzle;

/// <summary>A generator that answers draws from a script and records every call ("Next(3)", "Next(0,8)").</summary>
internal sealed class ScriptedRandom : Game.Random
{
    private readonly Queue<int> _answers;

    public ScriptedRandom(params int[] answers) : base(0) => _answers = new Queue<int>(answers);

    public List<string> Calls { get; } = new();

    public int Remaining => _answers.Count;

    public override int Next(int max)
    {
        Calls.Add($"Next({max})");
        return Answer(0, max);
    }

    public override int Next(int min, int max)
    {
        Calls.Add($"Next({min},{max})");
        return Answer(min, max);
    }

    // Unscripted draws answer the lowest value; a scripted answer outside the range is a fault of the test.
    private int Answer(int min, int max)
    {
        if (_answers.Count == 0) return min;
        var value = _answers.Dequeue();
        if (value < min || (value >= max && !(value == min && min == max)))
            throw new InvalidOperationException($"scripted answer {value} outside {min}..{max - 1} at call {Calls.Count}");
        return value;
    }
}

/// <summary>The real seeded generator, recording every call as <see cref="ScriptedRandom"/> does.</summary>
internal sealed class RecordingRandom(int seed) : Game.Random(seed)
{
    public List<string> Calls { get; } = new();

    public int Draws => Calls.Count;

    public override int Next(int max)
    {
        Calls.Add($"Next({max})");
        return base.Next(max);
    }

    public override int Next(int min, int max)
    {
        Calls.Add($"Next({min},{max})");
        return base.Next(min, max);
    }
}
