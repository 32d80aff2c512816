using Microsoft.Extensions.Options;
using WordSearch.Services;

// Starts the services server: "--urls" (default http://127.0.0.1:5080), "--data DIR", "--postgres CONNECTION",
// and any setting of appsettings.json as "--Services:Name value" or the environment variable "Services__Name".
// "--update-key" (with the same options) only makes the patch signing key when it is missing,
// prints its public key and how the game is told to trust it, and exits.
try
{
    if (args.Contains("--update-key"))
    {
        await using var tool = ServicesServer.Create(args.Where(a => a != "--update-key").ToArray());
        PrintUpdateKey(tool);
        return 0;
    }
    var server = ServicesServer.Create(args);
    await server.StartAsync();
    await server.WaitForShutdownAsync();
    await server.DisposeAsync();
    return 0;
}
catch (OptionsValidationException ex)
{
    foreach (string failure in ex.Failures)
        Console.Error.WriteLine("services: " + failure);
    return 1;
}
catch (StartRefusedException ex)
{
    Console.Error.WriteLine("services: " + ex.Message);
    return 1;
}
catch (InvalidDataException ex)
{
    // a signing key file that cannot be read
    Console.Error.WriteLine("services: " + ex.Message);
    return 1;
}

static void PrintUpdateKey(ServicesServer tool)
{
    string file = Path.GetFullPath(tool.Options.SigningKeyFile);
    bool existed = File.Exists(file);
    // a new content folder starts from the sample data, as at the server's start, before the key goes in
    ServicesServer.SeedContentFolder(tool.Options.ContentFolder);
    string key = tool.Signer.PublicKey;
    Console.WriteLine($"Update signing key: {file}{(existed ? "" : " (made now)")}");
    Console.WriteLine($"Public key: {key}");
    if (existed)
        return;
    Console.WriteLine("The game installs only patches signed with a key its packaged configuration trusts. To trust this one:");
    Console.WriteLine($"  put  \"UpdateKeys\": [\"{key}\"]  into tools/content/config.plain.json, then");
    Console.WriteLine("  dotnet run --project src/WordSearch -- config encrypt tools/content/config.plain.json > /tmp/Config.json \\");
    Console.WriteLine("    && mv /tmp/Config.json src/WordSearch/content/StreamingAssets/Config.json");
    Console.WriteLine("and build the game again (tools/content/config.md). Keep the key file private and backed up: games that trust it take no patch signed with another.");
}
