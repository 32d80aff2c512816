using System.Globalization;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The economy's tuning record of the free diamonds and the share reward, read from the data asset
/// "config"; a field the asset does not set (or sets to something that is not a whole number)
/// keeps its default.
/// </summary>
public sealed class Config
{
    public const string ResourceName = "config";

    /// <summary>Diamonds per free-diamond video.</summary>
    public int freeDiamond = 100;

    /// <summary>Cool-down of the free-diamond button, in seconds.</summary>
    public int freeDiamondTime = 300;

    /// <summary>Free-diamond claims of an installation that start no cool-down.</summary>
    public int freeDiamondNoCdGetTimes = 2;

    /// <summary>Diamonds of the daily share reward.</summary>
    public int shareRewardDiamond = 30;

    /// <summary>The record as the asset gives it now (read through the resource loader on every access).</summary>
    public static Config Ins => Load(Resources.Load<DataAsset>(ResourceName));

    /// <summary>The record with the asset's values over the defaults; the defaults alone without an asset.</summary>
    public static Config Load(DataAsset? asset)
    {
        var config = new Config();
        if (asset == null) return config;
        config.freeDiamond = Read(asset, nameof(freeDiamond), config.freeDiamond);
        config.freeDiamondTime = Read(asset, nameof(freeDiamondTime), config.freeDiamondTime);
        config.freeDiamondNoCdGetTimes = Read(asset, nameof(freeDiamondNoCdGetTimes), config.freeDiamondNoCdGetTimes);
        config.shareRewardDiamond = Read(asset, nameof(shareRewardDiamond), config.shareRewardDiamond);
        return config;
    }

    private static int Read(DataAsset asset, string field, int fallback) =>
        int.TryParse(asset.Get(field), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : fallback;
}
