namespace WordSearch.Engine;

/// <summary>
/// A named set of sprites, looked up by sprite name. An atlas read from a folder of pictures
/// makes each sprite the first time it is asked for (reading only the picture's header), and its
/// texture decodes on a worker thread from then on, so opening a screen that shows a few sprites
/// of a large atlas costs a few file headers, not the whole folder.
/// </summary>
public sealed class SpriteAtlas : Asset
{
    private readonly Dictionary<string, Sprite?> _sprites;
    private readonly Dictionary<string, Func<Sprite?>>? _pending;
    private readonly object _gate = new();

    public SpriteAtlas(string name, IEnumerable<Sprite> sprites)
        : base(name)
    {
        _sprites = new Dictionary<string, Sprite?>(StringComparer.Ordinal);
        foreach (var sprite in sprites)
            _sprites[sprite.Name] = sprite;
    }

    /// <summary>An atlas whose sprites are made on first use by <paramref name="factories"/> (a null sprite: none of that name).</summary>
    public SpriteAtlas(string name, IEnumerable<KeyValuePair<string, Func<Sprite?>>> factories)
        : base(name)
    {
        _sprites = new Dictionary<string, Sprite?>(StringComparer.Ordinal);
        _pending = new Dictionary<string, Func<Sprite?>>(factories, StringComparer.Ordinal);
    }

    /// <summary>The sprite of that name, or null when the atlas has none.</summary>
    public Sprite? GetSprite(string name)
    {
        if (name is null) return null;
        lock (_gate)
        {
            if (_sprites.TryGetValue(name, out var made)) return made;
            if (_pending is null || !_pending.Remove(name, out var make)) return null;
            var sprite = make();
            _sprites[name] = sprite;
            sprite?.Texture.DecodeAhead();
            return sprite;
        }
    }

    /// <summary>Names of the sprites, in ordinal order.</summary>
    public IReadOnlyList<string> SpriteNames
    {
        get
        {
            lock (_gate)
            {
                var names = _sprites.Where(s => s.Value != null).Select(s => s.Key);
                if (_pending != null) names = names.Concat(_pending.Keys);
                return names.Order(StringComparer.Ordinal).ToArray();
            }
        }
    }

    /// <summary>Every sprite (making the ones not made yet).</summary>
    public IReadOnlyCollection<Sprite> Sprites
    {
        get
        {
            foreach (var name in PendingNames()) GetSprite(name);
            lock (_gate)
                return _sprites.Values.OfType<Sprite>().ToList();
        }
    }

    /// <summary>The number of sprite names (a picture that turns out unreadable still counts until it is asked for).</summary>
    public int Count
    {
        get
        {
            lock (_gate)
                return _sprites.Count(s => s.Value != null) + (_pending?.Count ?? 0);
        }
    }

    /// <summary>How many sprites have been made so far.</summary>
    public int MadeCount
    {
        get
        {
            lock (_gate)
                return _sprites.Count;
        }
    }

    private List<string> PendingNames()
    {
        lock (_gate)
            return _pending is null ? [] : _pending.Keys.ToList();
    }
}
