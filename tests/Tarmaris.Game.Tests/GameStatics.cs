/*
 * Clears the registrations and seams by hand, one by one, so a test does not meet components left
 * by an earlier scene. The registrations are read and written through the current game's registry,
 * so the game that is current at the call is the one cleared.
 */
using Tarmaris.Game.Backend;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Shell;
using Tarmaris.Game.Showroom;
using Tarmaris.Game.World;

namespace Tarmaris.Game.Tests;

/// <summary>The game's registrations ("instance") and seams, cleared between tests that build scenes or rigs.</summary>
public static class GameStatics
{
    /// <summary>
    /// A registration added to the game has to be added here as well, since nothing collects them.
    /// The seams are not registrations and have their own resets.
    /// </summary>
    public static void Reset()
    {
        PlayfabManager.instance = null;
        GameManager.instance = null;
        PopupWindow.Instance = null;
        MusicControlScript.instance = null;
        CarDisplay.instance = null;
        Roulette.instance = null;
        TimeManager.sharedInstance = null;
        My_RCC.Instance = null;
        InitialCarSpawner.instance = null;
        CarSpawnLocationController.instance = null;
        CharSpawnLocationController.instance = null;
        MinimapSystem.instance = null;
        GPS.instance = null;
        FOVSetter.instance = null;
        DriftScore.instance = null;
        JobHandlers.instance = null;
        DragStrip.instance = null;
        InGameAds.instance = null;
        EmojiPopup.instance = null;
        RCC_PhotonManager.Instance = null;
        ChatPhoton.Instance = null;
        BackendSeams.Reset();
        TradingSeams.Reset();
    }
}
