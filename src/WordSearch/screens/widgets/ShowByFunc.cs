using System.Globalization;
using System.Reflection;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// Shows or hides objects by a yes/no question asked once, when the component is created: the
/// parameterless instance method <see cref="FuncName"/> (public or not) of <see cref="InvokeTarget"/>.
/// Its answer v makes <see cref="Targets"/> (or this node when there are none) visible when
/// <see cref="Show"/> is set and v is true, or when <see cref="Show"/> is not set and v is false.
/// A method that is missing or does not answer with a bool is logged and changes nothing.
/// </summary>
public class ShowByFunc : Component
{
    public Component? InvokeTarget;

    public string? FuncName;

    /// <summary>Show on true (set) or on false (not set).</summary>
    public bool Show;

    /// <summary>The objects shown or hidden; this node when empty.</summary>
    public Node[] Targets = [];

    protected override void Awake()
    {
        if (InvokeTarget == null || string.IsNullOrEmpty(FuncName)) return;
        var type = InvokeTarget.GetType();
        var method = type.GetMethod(FuncName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "ShowByFunc: {0}.{1} not found!", type.Name, FuncName));
            return;
        }
        if (method.Invoke(InvokeTarget, null) is not bool answer)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "ShowByFunc: {0}.{1} should return bool!", type.Name, FuncName));
            return;
        }
        bool visible = Show ? answer : !answer;
        if (Targets.Length == 0)
        {
            Node.SetActive(visible);
            return;
        }
        foreach (var target in Targets) target?.SetActive(visible);
    }
}
