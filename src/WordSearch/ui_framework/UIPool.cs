using System.Globalization;
using WordSearch.Engine;

namespace VUI;

/// <summary>The instances of one template: those in use and those parked for reuse (oldest first).</summary>
public sealed class UIPoolObjList
{
    internal readonly List<Node> _spawned = new();
    internal readonly List<Node> _despawned = new();

    public UIPoolObjList(Template template) => Template = template;

    public Template Template { get; }

    /// <summary>The instances handed out and not given back.</summary>
    public IReadOnlyList<Node> Spawned => _spawned;

    /// <summary>The parked instances, in the order they will be reused.</summary>
    public IReadOnlyList<Node> Despawned => _despawned;
}

/// <summary>
/// A pool of template instances: <see cref="Spawn"/> reuses a parked instance of the template when
/// there is one (first parked, first reused) and instantiates one under the pool's node otherwise;
/// <see cref="Despawn"/> parks an instance inactive under the pool's node or destroys it. The
/// <see cref="IUIPoolBehaviour"/> components on an instance's root hear of both.
/// </summary>
public class UIPool : Component
{
    private readonly Dictionary<Template, UIPoolObjList> _templateToList = new();
    private readonly Dictionary<Node, UIPoolObjList> _insToList = new();

    /// <summary>The list of a template's instances, or null when this pool has never spawned it (or was cleaned since).</summary>
    public UIPoolObjList? GetList(Template template) => _templateToList.GetValueOrDefault(template);

    /// <summary>Whether the instance was spawned by this pool and not given back.</summary>
    public bool IsSpawned(Node? instance) => instance != null && _insToList.ContainsKey(instance);

    /// <summary>An active instance of the template (reused or new); its root's pool behaviours receive <see cref="IUIPoolBehaviour.OnUISpawned"/>.</summary>
    public Node Spawn(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_templateToList.TryGetValue(template, out var list))
        {
            list = new UIPoolObjList(template);
            _templateToList[template] = list;
        }

        Node? instance = null;
        while (list._despawned.Count > 0)
        {
            var parked = list._despawned[0];
            list._despawned.RemoveAt(0);
            if (parked.IsDestroyed)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "生成物体:{0}时出错，回收池中的一个实例为空，你是否手动的销毁了该物体", template.Name));
                continue;
            }
            instance = parked;
            break;
        }
        instance ??= Node.World.Instantiate(template, Node);
        list._spawned.Add(instance);

        _insToList[instance] = list;
        instance.SetActive(true);

        foreach (var b in instance.GetComponents<IUIPoolBehaviour>())
            b.OnUISpawned();
        return instance;
    }

    /// <summary>
    /// Gives an instance back: its root's pool behaviours receive <see cref="IUIPoolBehaviour.OnUIDespawn"/>,
    /// then it is destroyed or, without <paramref name="destroy"/>, deactivated and parked under the
    /// pool's node. Null, or an instance this pool did not hand out, is ignored.
    /// </summary>
    public void Despawn(Node? instance, bool destroy)
    {
        if (instance == null || !_insToList.TryGetValue(instance, out var list)) return;
        list._spawned.Remove(instance);
        _insToList.Remove(instance);
        // An instance destroyed by other code has nothing left to tell or park.
        if (instance.IsDestroyed) return;
        if (!destroy) list._despawned.Add(instance);

        foreach (var b in instance.GetComponents<IUIPoolBehaviour>())
            b.OnUIDespawn();

        if (destroy)
        {
            instance.Destroy();
        }
        else
        {
            instance.SetActive(false);
            instance.SetParent(Node, true);
        }
    }

    /// <summary>Forgets every instance, destroying those in use and those parked when <paramref name="destroy"/> is set. No callbacks are sent.</summary>
    public void Clean(bool destroy)
    {
        foreach (var list in _templateToList.Values)
        {
            if (destroy)
            {
                foreach (var n in list._spawned.ToArray()) n.Destroy();
                foreach (var n in list._despawned.ToArray()) n.Destroy();
            }
            list._spawned.Clear();
            list._despawned.Clear();
        }
        _templateToList.Clear();
        _insToList.Clear();
    }
}
