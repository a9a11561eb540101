namespace Creamery.Game;

/// <summary>
/// The player's settings in the preference store, and which keys are settings rather than progress: a new game or
/// a reset keeps every "Settings_*" and "Window_*" key and drops the rest.
/// </summary>
public static class PlayerSettings
{
    public const string MusicVolumeKey = "Settings_MusicVolume";
    public const string EffectsVolumeKey = "Settings_EffectsVolume";
    public const string FullscreenKey = "Settings_Fullscreen";
    public const string FlavourNamesKey = "Settings_FlavourNames";

    public const float DefaultMusicVolume = 0.6f;
    public const float DefaultEffectsVolume = 0.8f;

    /// <summary>Keys whose presence means there is a game to continue.</summary>
    private static readonly string[] ProgressKeys = { "SaveFile", "MoneyOwned", "Onboarding_Basic", "LevelIndex" };

    public static float MusicVolume(PreferenceStore s) => Volume(s, MusicVolumeKey, DefaultMusicVolume);
    public static float EffectsVolume(PreferenceStore s) => Volume(s, EffectsVolumeKey, DefaultEffectsVolume);
    public static bool Fullscreen(PreferenceStore s) => s.GetInt(FullscreenKey, 0) != 0;
    public static bool FlavourNames(PreferenceStore s) => s.GetInt(FlavourNamesKey, 1) != 0;

    /// <summary>A volume rounded to whole percent and kept within 0..1.</summary>
    public static void SetVolume(PreferenceStore s, string key, float value) =>
        s.SetFloat(key, MathF.Round(Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f) * 100f) / 100f);

    public static void SetFullscreen(PreferenceStore s, bool on) => s.SetInt(FullscreenKey, on ? 1 : 0);
    public static void SetFlavourNames(PreferenceStore s, bool on) => s.SetInt(FlavourNamesKey, on ? 1 : 0);

    public static bool IsSetting(string key) =>
        key.StartsWith("Settings_", StringComparison.Ordinal) || key.StartsWith("Window_", StringComparison.Ordinal);

    public static bool HasProgress(PreferenceStore s)
    {
        foreach (var k in ProgressKeys) if (s.HasKey(k)) return true;
        return false;
    }

    /// <summary>Drops all progress and keeps the settings and the window's geometry.</summary>
    public static void ClearProgress(PreferenceStore s) => s.DeleteAllExcept(IsSetting);

    /// <summary>A stored volume read back safely: a damaged value (not a number, out of range) falls back or is clamped.</summary>
    private static float Volume(PreferenceStore s, string key, float fallback)
    {
        float v = s.GetFloat(key, fallback);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
    }
}
