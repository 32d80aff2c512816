using System.Text.Json.Nodes;

// The baseline of the services server's load figures (scripts/services-figures.sh): Kestrel
// with one minimal-API endpoint that reads the same form a login sends and answers a small JSON
// object, with no database, no hashing and no logging. "--urls" sets the address.
var builder = WebApplication.CreateSlimBuilder(args);
builder.Logging.ClearProviders();
var app = builder.Build();
app.MapPost("/bare", async (HttpRequest request) =>
{
    var form = await request.ReadFormAsync();
    var body = new JsonObject { ["code"] = 0, ["msg"] = "", ["data"] = new JsonObject { ["username"] = form["username"].ToString() } };
    return Results.Text(body.ToJsonString(), "application/json");
});
app.Run();
