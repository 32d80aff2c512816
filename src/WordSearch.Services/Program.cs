using Microsoft.Extensions.Options;
using WordSearch.Services;

// Starts the services server: "--urls" (default http://127.0.0.1:5080), "--data DIR", "--postgres CONNECTION",
// and any setting of appsettings.json as "--Services:Name value" or the environment variable "Services__Name".
try
{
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
