using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Every key the game stores, with its type and range: the one place to add a setting. A value
/// outside its range is dropped with a warning when the file is read and refused when the game
/// sets it, so a hand-edited or damaged file cannot reach the game.
/// </summary>
public static class StoredKeys
{
    public static readonly IReadOnlyList<StoredKey> All =
    [
        // Progress: the next level to open; clearing the last level stores one past it.
        StoredKey.Int(gameModeSelection.UnlockKey, 0, gameModeSelection.LevelCount + 1),
        StoredKey.Float(timer.HighScoreKey, 0f, 1_000_000f),
        StoredKey.Int(HoleColors.Key, 0, HoleColors.All.Length - 1),
        // The name field sets its own length limit; the store keeps out what would garble the label.
        StoredKey.Text(GameManager.PlayerNameKey),
        StoredKey.Int(GameManager.PlayAgainKey, 0, 1),
        StoredKey.Text(crosspromoHelper.ApiSetting, 2048),
        // The options screen's choices.
        StoredKey.Float(GameOptions.MusicVolumeKey, 0f, 1f),
        StoredKey.Float(GameOptions.EffectsVolumeKey, 0f, 1f),
        StoredKey.Float(GameOptions.RenderScaleKey, GameOptions.MinRenderScale, 1f),
        StoredKey.Int(GameOptions.FullscreenKey, 0, 1),
        StoredKey.Int(GameOptions.ReducedMotionKey, 0, 1),
        StoredKey.Int(GameOptions.ShowFpsKey, 0, 1),
    ];
}
