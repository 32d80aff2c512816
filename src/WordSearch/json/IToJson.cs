namespace VPlugin.Data.Json;

/// <summary>A record that can produce its stored JSON form.</summary>
public interface IToJson
{
    JObject ToJson();
}
