using GulpCity.Game;

namespace GulpCity.Platform.Tests;

/// <summary>Tests that run the game's scenes share its static values: they run one at a time, each from a clean start.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics
{
    public const string Name = "game statics";

    public static void Reset()
    {
        GameManager.instance = null;
        PlayerController.enemydied = 0;
        carSpawn.number = carSpawn1.number = carSpawn2.number = 0;
        EnemyController.EnemiScale = 0;
        main.startPlay = main.isPaused = false;
        timer.over = false;
        timer.time = 0;
        blackHoleGameplay.eaten = 0;
        gameModeSelection.unlockNum = 0;
        N_CustomAds._instance = null;
        N_IronSorce._instance = null;
        R_IronSource._instance = null;
        AdsController._NetWorks = null;
        AdsController.R_NetWorks = null;
        FbLogger.local = null;
        crosspromoHelper.Reset();
    }
}
