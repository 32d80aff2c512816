using System.Text;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace GameClient;

/// <summary>
/// The desktop plug-in's files in a folder of the data folder, each a small JSON document,
/// replaced whole through a temporary file so a crash never leaves half a file. Without a folder
/// (no writable data folder) the documents live in memory for the run. Safe from any thread.
/// </summary>
internal sealed class DesktopFiles
{
    private readonly object _gate = new();
    private readonly string? _folder;
    private readonly Dictionary<string, string> _memory = new(StringComparer.Ordinal);

    public DesktopFiles(string? folder) => _folder = folder;

    public string? Folder => _folder;

    public string? PathOf(string name) => _folder is null ? null : Path.Combine(_folder, name);

    /// <summary>The file's text, or null when it does not exist or cannot be read (logged).</summary>
    public string? Read(string name)
    {
        lock (_gate)
        {
            if (_folder is null)
                return _memory.GetValueOrDefault(name);
            string path = Path.Combine(_folder, name);
            try
            {
                return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[DesktopPlugin] cannot read {path}: {ex.Message}");
                return null;
            }
        }
    }

    public JObject? ReadObject(string name) => JObject.OptParse(Read(name), null);

    public JArray ReadArray(string name) => JArray.OptParse(Read(name));

    /// <summary>Replaces the file's text; false (logged) when it cannot be written.</summary>
    public bool Write(string name, string text)
    {
        lock (_gate)
        {
            if (_folder is null)
            {
                _memory[name] = text;
                return true;
            }
            string path = Path.Combine(_folder, name);
            string temp = path + ".tmp";
            try
            {
                Directory.CreateDirectory(_folder);
                File.WriteAllText(temp, text, new UTF8Encoding(false));
                File.Move(temp, path, overwrite: true);
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[DesktopPlugin] cannot write {path}: {ex.Message}");
                try { File.Delete(temp); } catch (Exception) { }
                return false;
            }
        }
    }

    public bool Delete(string name)
    {
        lock (_gate)
        {
            if (_folder is null)
                return _memory.Remove(name);
            string path = Path.Combine(_folder, name);
            try
            {
                if (!File.Exists(path))
                    return false;
                File.Delete(path);
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[DesktopPlugin] cannot delete {path}: {ex.Message}");
                return false;
            }
        }
    }
}
