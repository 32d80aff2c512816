using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.Repositories;

namespace WordSearch.Services.Storage;

/// <summary>
/// The keys of ASP.NET Core data protection (which signs the forms' anti-forgery tokens) kept in
/// the database, so that every instance on one PostgreSQL database takes the tokens the others
/// handed out, and a restart keeps them. The keys are stored as the framework writes them.
/// </summary>
internal sealed class DatabaseKeyStore(Database db) : IXmlRepository
{
    public IReadOnlyCollection<XElement> GetAllElements()
    {
        using var connection = db.OpenAsync().GetAwaiter().GetResult();
        using var read = connection.Command("SELECT xml FROM protection_keys ORDER BY name");
        using var reader = read.ExecuteReader();
        var keys = new List<XElement>();
        while (reader.Read())
            keys.Add(XElement.Parse(reader.GetString(0)));
        return keys;
    }

    public void StoreElement(XElement element, string friendlyName)
    {
        using var connection = db.OpenAsync().GetAwaiter().GetResult();
        using var store = connection.Command("INSERT INTO protection_keys (name, xml) VALUES (@name, @xml) ON CONFLICT (name) DO NOTHING",
            ("name", friendlyName), ("xml", element.ToString(SaveOptions.DisableFormatting)));
        store.ExecuteNonQuery();
    }
}
