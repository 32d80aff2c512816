namespace VUI;

/// <summary>What a pool tells the behaviours on the root of an instance it hands out or takes back.</summary>
public interface IUIPoolBehaviour
{
    /// <summary>The instance was just taken from the pool (made or reused) and activated.</summary>
    void OnUISpawned();

    /// <summary>The instance is going back to the pool (parked or destroyed right after this call).</summary>
    void OnUIDespawn();
}

/// <summary>What a screen stack tells the behaviours on the root of a screen it shows.</summary>
public interface IUIStackBehaviour
{
    /// <summary>The screen entered the stack with the arguments of the showing call (never null).</summary>
    void OnUIShow(object[] args);

    /// <summary>The screen is leaving the stack.</summary>
    void OnUIClose();

    /// <summary>Something was put over the screen: a cover (<paramref name="cover"/> true, the screen is then hidden) or an overlay.</summary>
    void OnUIPause(bool cover);

    /// <summary>What was over the screen closed: a cover (<paramref name="fromCover"/> true, the screen was shown again) or an overlay.</summary>
    void OnUIResume(bool fromCover);
}

/// <summary>
/// The typed entry point of a screen: called right after <see cref="IUIStackBehaviour.OnUIShow"/>
/// with the same arguments. Implementations usually hand the array to
/// <see cref="UIShowArgs.Invoke{T1}(object[], Action{T1})"/> to receive the values typed.
/// </summary>
public interface IUIShowArgsBehaviour
{
    void OnUIShowArgs(object[] args);
}
