namespace UI;

/// <summary>The kind of a daily bonus claim.</summary>
public enum SignInType
{
    /// <summary>A plain claim.</summary>
    HaploidSign = 0,

    /// <summary>A claim doubled after a rewarded video.</summary>
    DoubleSign = 1,
}
