using System.Text.Json;
using System.Text.Json.Nodes;

namespace WordSearch.Services.Web;

/// <summary>
/// A JSON object file the operator edits, read again when it changes. A missing file gives
/// <c>null</c>; one that cannot be read keeps the last good content and is logged.
/// </summary>
internal sealed class JsonFile(string path, ILogger logger)
{
    private readonly object _gate = new();
    private DateTime _stamp;
    private long _length = -1;
    private JsonObject? _content;

    public string Path => path;

    /// <summary>A copy of the file's object as it stands now; null when there is none.</summary>
    public JsonObject? Read()
    {
        lock (_gate)
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                _content = null;
                _length = -1;
                return null;
            }
            if (info.LastWriteTimeUtc != _stamp || info.Length != _length)
            {
                _stamp = info.LastWriteTimeUtc;
                _length = info.Length;
                try
                {
                    _content = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("not a JSON object");
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
                {
                    logger.LogError("{File} cannot be read, the previous content stays: {Message}", path, ex.Message);
                }
            }
            return _content?.DeepClone().AsObject();
        }
    }
}
