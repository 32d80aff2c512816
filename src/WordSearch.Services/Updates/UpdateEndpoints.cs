using System.Globalization;
using System.Text.Json.Nodes;
using WordSearch.Services.Web;

namespace WordSearch.Services.Updates;

/// <summary>
/// The resource-update service in the game's own update format. "/api/update/check" takes the
/// game's form ("appId", "pkgType", "udid", "versionCode", "patchVersion") and answers
/// {"code": 0, "data": {"versionCode", "packageUrl", "packageInfo", "patch": {"version", "url",
/// "size", "md5", "info", "files", "manifest", "signature"}}}: the newest package from "updates/update.json" when there
/// is one, and the newest patch of the client's package when it is newer than the client's,
/// with its manifest (Base64 of its JSON bytes) and the server's signature of it (Base64).
/// The patch archives and their file lists are served below "/api/update/patch/".
/// </summary>
internal static class UpdateEndpoints
{
    public const string CheckPath = "/api/update/check";
    public const string PatchPath = "/api/update/patch/";

    public static void Map(WebApplication app)
    {
        app.MapForm(CheckPath, async (HttpContext context, PatchStore patches, UpdateDescription update, ServicesOptions options, ILogger<PatchStore> logger) =>
        {
            var form = await Forms.ReadAsync(context.Request);
            int versionCode = form.RequiredInt("versionCode");
            int patchVersion = form.OptionalInt("patchVersion", -1);
            var data = new JsonObject();

            var package = update.Read();
            if (package?["versionCode"] is JsonValue newest && newest.TryGetValue(out int newestCode))
            {
                data["versionCode"] = newestCode;
                data["packageUrl"] = package["packageUrl"]?.DeepClone();
                data["packageInfo"] = package["packageInfo"]?.DeepClone();
            }

            if (patches.Newest(versionCode) is int version && version > patchVersion)
            {
                BuiltPatch? patch;
                try
                {
                    patch = await patches.GetAsync(versionCode, version);
                }
                catch (BadPatchException ex)
                {
                    logger.LogError("Patch {Version} of package {Package} is refused: {Problem}", version, versionCode, ex.Message);
                    throw new ServiceException(ErrorCodes.Unavailable, "The update is not available at the moment.");
                }
                if (patch is not null)
                    data["patch"] = Describe(patch, PublicBase.Of(context, options));
            }
            return Envelope.Success(0, data);
        });

        app.MapGet(PatchPath + "{package:int}/{version:int}.zip", async (int package, int version, PatchStore patches) =>
        {
            var patch = await Served(patches, package, version);
            return Results.File(patch.ArchivePath, "application/zip", $"patch-{package}-{version}.zip");
        });

        app.MapGet(PatchPath + "{package:int}/{version:int}.json", async (HttpContext context, int package, int version, PatchStore patches, ServicesOptions options) =>
            Envelope.Success(0, Describe(await Served(patches, package, version), PublicBase.Of(context, options))));
    }

    private static async Task<BuiltPatch> Served(PatchStore patches, int package, int version)
    {
        try
        {
            return await patches.GetAsync(package, version) ?? throw new ServiceException(ErrorCodes.NotFound, "There is no such patch.", 404);
        }
        catch (BadPatchException)
        {
            throw new ServiceException(ErrorCodes.Unavailable, "The update is not available at the moment.", 503);
        }
    }

    private static JsonObject Describe(BuiltPatch patch, string baseUrl)
    {
        var files = new JsonArray();
        foreach (var file in patch.Files)
            files.Add(new JsonObject { ["path"] = file.Path, ["size"] = file.Size, ["md5"] = file.Md5 });
        return new JsonObject
        {
            ["version"] = patch.Version,
            ["url"] = baseUrl + PatchPath + patch.PackageVersion.ToString(CultureInfo.InvariantCulture) + "/" + patch.Version.ToString(CultureInfo.InvariantCulture) + ".zip",
            ["size"] = patch.Size,
            ["md5"] = patch.Md5,
            ["info"] = patch.Info,
            ["files"] = files,
            ["manifest"] = Convert.ToBase64String(patch.Manifest),
            ["signature"] = Convert.ToBase64String(patch.Signature),
        };
    }
}

/// <summary>"updates/update.json": the newest app package ({"versionCode", "packageUrl", "packageInfo"}), read again when it changes.</summary>
internal sealed class UpdateDescription(ServicesOptions options, ILogger<UpdateDescription> logger)
{
    private readonly JsonFile _file = new(options.UpdateFile, logger);

    public JsonObject? Read() => _file.Read();
}
