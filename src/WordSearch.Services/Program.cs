using WordSearch.Services;

// Starts the services server: "--urls" (default http://127.0.0.1:5080), "--data DIR", "--postgres CONNECTION".
var server = ServicesServer.Create(args);
await server.StartAsync();
await server.WaitForShutdownAsync();
await server.DisposeAsync();
