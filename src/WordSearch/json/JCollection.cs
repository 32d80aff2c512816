using System.Collections;

namespace VPlugin.Data.Json;

/// <summary>Base of the container nodes: an enumerable sequence of child nodes.</summary>
public abstract class JCollection : JToken, IEnumerable<JToken>
{
    protected JCollection(JType type) : base(type)
    {
    }

    public override JCollection AsCollection() => this;

    public override JCollection GetCollection() => this;

    public override JCollection OptCollection(JCollection? def) => this;

    /// <summary>
    /// Walks a path of segments separated by "." (object member names or array indexes). A step
    /// from a node that is not a collection ends the walk in a None node named after that segment;
    /// an array segment that is not an index in range raises as the array indexer does.
    /// </summary>
    public override JToken Get(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        JToken current = this;
        foreach (string segment in path.Split('.'))
        {
            if (current is not JCollection)
                return new JNone(segment);
            current = current[segment];
        }
        return current;
    }

    public abstract IEnumerator<JToken> GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
