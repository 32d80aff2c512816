using WordSearch.Engine;

namespace VUI;

/// <summary>
/// Base of every screen behaviour. The pool and the stack call, over a screen's life:
/// <see cref="OnUISpawned"/>, <see cref="OnUIShow"/> and <see cref="OnUIShowArgs"/>, pairs of
/// <see cref="OnUIPause"/> and <see cref="OnUIResume"/>, <see cref="OnUIClose"/> and
/// <see cref="OnUIDespawn"/>. Every operation does nothing here. A reused instance keeps the
/// state its previous use left, so screens set themselves up in <see cref="OnUIShow"/>.
/// </summary>
public abstract class UIBehaviour : Component, IUIPoolBehaviour, IUIStackBehaviour, IUIShowArgsBehaviour
{
    public virtual void OnUISpawned() { }

    public virtual void OnUIDespawn() { }

    public virtual void OnUIShow(object[] args) { }

    public virtual void OnUIClose() { }

    public virtual void OnUIPause(bool cover) { }

    public virtual void OnUIResume(bool fromCover) { }

    /// <summary>The typed entry point, called right after <see cref="OnUIShow"/> with the same arguments.</summary>
    public virtual void OnUIShowArgs(object[] args) { }
}

/// <summary>
/// A screen of which at most one instance is shown: <see cref="Ins"/> is the shown instance from
/// its <see cref="OnUIShow"/> to its <see cref="OnUIClose"/>. Subclasses call the base first.
/// </summary>
public abstract class SingleUiBehaviour<T> : UIBehaviour where T : SingleUiBehaviour<T>
{
    /// <summary>The shown instance, or null while none is shown.</summary>
    public static T? Ins { get; private set; }

    public override void OnUIShow(object[] args)
    {
        Ins = (T)this;
    }

    public override void OnUIClose()
    {
        if (Ins == this) Ins = null;
    }

    /// <summary>Forgets the instance (for tests that start a new world).</summary>
    public static void ClearInstance() => Ins = null;
}
