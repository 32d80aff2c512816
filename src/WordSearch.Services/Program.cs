using WordSearch.Services;

// Starts the services server: "--urls" (default http://127.0.0.1:5080), "--data DIR", "--postgres CONNECTION".
// "--update-key" (with the same options) only makes the patch signing key when it is missing,
// prints its public key and how the game is told to trust it, and exits.
if (args.Contains("--update-key"))
{
    var tool = ServicesServer.Create(args.Where(a => a != "--update-key").ToArray());
    bool existed = File.Exists(tool.Options.SigningKeyFile);
    string key = tool.Signer.PublicKey;
    Console.WriteLine($"Update signing key: {Path.GetFullPath(tool.Options.SigningKeyFile)}{(existed ? "" : " (made now)")}");
    Console.WriteLine($"Public key: {key}");
    if (!existed)
    {
        Console.WriteLine("The game installs only patches signed with a key its packaged configuration trusts. To trust this one:");
        Console.WriteLine("  WordSearch config decrypt > config.json");
        Console.WriteLine($"  # add  \"UpdateKeys\": [\"{key}\"]  to the object in config.json");
        Console.WriteLine("  WordSearch config encrypt config.json > src/WordSearch/content/StreamingAssets/Config.json");
        Console.WriteLine("then build the game again. Keep the key file private and backed up: games that trust it take no patch signed with another.");
    }
    await tool.DisposeAsync();
    return;
}

var server = ServicesServer.Create(args);
await server.StartAsync();
await server.WaitForShutdownAsync();
await server.DisposeAsync();
