using System.Numerics;
using Newtonsoft.Json;
using Quorvel.Engine;
using Quorvel.Game;
using Quorvel.Game.Services;

/// <summary>
/// The saga map's layout, packaged as the document "SagaConfig": the background pictures (a theme's section and
/// the bridges between themes), the names the map looks them up by, and the places of the ten level buttons of a
/// map section, in units of 100. Loaded on first use and kept while the game's resources stay the same.
/// </summary>
public sealed class SagaConfig
{
    public const string ResourceName = "SagaConfig";

    // Kept for the installed platform: a new platform (another run of a test) reads its own resources.
    private static (GamePlatform Platform, SagaConfig Config)? _loaded;

    /// <summary>How many pictures the map cycles through (the list's length; 0 or less uses the whole list).</summary>
    [JsonProperty("ScreensPerTheme")]
    public int ScreensPerTheme { get; set; }

    /// <summary>The pictures, by the art catalogue's names.</summary>
    [JsonProperty("Screens")]
    public List<string> Screens { get; set; } = [];

    /// <summary>The names of the pictures, in the order of <see cref="Screens"/>: a theme's name, or a bridge's "Old to New".</summary>
    [JsonProperty("BgName")]
    public List<string> BgName { get; set; } = [];

    /// <summary>The places of the ten buttons of a section, in units of 100 (x across, y up from the section's foot, z unused).</summary>
    [JsonProperty("OffSets")]
    public List<float[]?> OffSets { get; set; } = [];

    public static SagaConfig Inst
    {
        get
        {
            var platform = GamePlatform.Current;
            if (_loaded is not { } loaded || !ReferenceEquals(loaded.Platform, platform))
            {
                loaded = (platform, Load(platform.Resources));
                _loaded = loaded;
            }

            return loaded.Config;
        }
    }

    public static SagaConfig Load(ResourceStore resources)
    {
        var text = resources.LoadText(ResourceName);
        if (text is null)
        {
            Log.Error($"The saga map's layout \"{ResourceName}\" is missing; the map shows no pictures.");
            return new SagaConfig();
        }

        ConfigJson.TryRead<SagaConfig>(text, ResourceName, out var config);
        return config;
    }

    /// <summary>The picture at a position of the list, cycling through <see cref="ScreensPerTheme"/>; null when there are none.</summary>
    public string? getScreenBG(int i)
    {
        var count = ScreensPerTheme > 0 ? Math.Min(ScreensPerTheme, Screens.Count) : Screens.Count;
        return count == 0 ? null : Screens[Mod(i, count)];
    }

    /// <summary>The place of button <paramref name="i"/> of a section (its index modulo 10), in units of 100.</summary>
    public Vector3 getOffset(int i)
    {
        if (OffSets.Count == 0)
        {
            return Vector3.Zero;
        }

        var o = OffSets[Mod(i, Math.Min(OffSets.Count, 10))];
        return o is null ? Vector3.Zero : new Vector3(At(o, 0), At(o, 1), At(o, 2));

        static float At(float[] v, int k) => k < v.Length && float.IsFinite(v[k]) ? v[k] : 0f;
    }

    private static int Mod(int i, int n) => ((i % n) + n) % n;
}
