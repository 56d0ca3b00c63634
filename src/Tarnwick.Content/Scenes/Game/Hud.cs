/*
 * Carries the widgets that HudAssembly.Build creates before there is a player, then ties them to
 * that player in a second step. Every property is required and init-only, so a Hud can't be built
 * with one left out or have one swapped later. Wire adds the flashlight, map and viewer components
 * to existing objects and hooks button and reward events to them and to the player. Call it once
 * per Hud: a second call would add those components and listeners again, and one click would then
 * run its handlers twice.
 */
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Content;

/// <summary>The gameplay screens and the widgets the player's parts are wired to.</summary>
internal sealed class Hud
{
    public required SceneObject Canvas { get; init; }
    public required SoundCaptions Captions { get; init; }
    public required SceneObject InGame { get; init; }
    public required SceneObject GameOver { get; init; }
    public required SceneObject Victory { get; init; }
    public required SceneObject MapScreen { get; init; }
    public required SceneObject Viewer { get; init; }
    public required Bar HealthBar { get; init; }
    public required Bar MedkitBar { get; init; }
    public required TextCounter RifleCounter { get; init; }
    public required TextCounter LauncherCounter { get; init; }
    public required TextCounter MedkitCounter { get; init; }
    public required Button MedkitButton { get; init; }
    public required RewardForMedKit MedkitOffer { get; init; }
    public required Button[] ItemButtons { get; init; }
    public required TextCounter TrapCounter { get; init; }
    public required TextCounter CameraCounter { get; init; }
    public required TextCounter MeatCounter { get; init; }
    public required Button PutButton { get; init; }
    /// <summary>
    /// Build passes the same Animator here and as Message, so a refused placement and an inventory
    /// message share one line on the screen.
    /// </summary>
    public required Animator CantPut { get; init; }
    public required PickUpUi PickUp { get; init; }
    public required MapPlayerMarker MapMarker { get; init; }
    public required Image FlashlightIcon { get; init; }
    public required Image MedkitIcon { get; init; }
    public required Animator Message { get; init; }
    public required DamageArrow DamageArrow { get; init; }
    public required HitMarker HitMarker { get; init; }
    public required ViewerHint ViewerHint { get; init; }
    public required Button FlashlightButton { get; init; }
    public required Button MapButton { get; init; }
    public required Button MapClose { get; init; }
    public required Button ViewerButton { get; init; }
    public required Button ViewerExit { get; init; }
    /// <summary>
    /// The order matters: a button's position in this array is the camera number that Wire passes
    /// on, counted from 0.
    /// </summary>
    public required SceneObject[] ViewerCamButtons { get; init; }
    public required SceneObject ViewerCover { get; init; }
    public required Text ViewerCoverText { get; init; }
    public required RewardedVideoButton Resurrection { get; init; }
    public required RewardedVideoButton MedkitVideo { get; init; }
    public required Button GameOverMenu { get; init; }
    public required Button VictoryMenu { get; init; }
    public required HowToPlayCard HowToPlay { get; init; }

    /// <summary>Binds the screens' controls to the player once it exists.</summary>
    public void Wire(Runtime rt, Player player, SceneObject flashlight, Camera playerCam, MedKitUsing medkit)
    {
        Captions.listener = playerCam.Transform;
        var flash = FlashlightButton.Object.AddComponent<FlashLightUsing>();
        flash.lightObj = flashlight;
        flash.btnImg = FlashlightIcon;
        FlashlightButton.onClick.AddListener(flash.OnClick);

        var map = MapButton.Object.AddComponent<MiniMapUsing>();
        map.InGameUI = InGame;
        map.MapUI = MapScreen;
        MapButton.onClick.AddListener(map.OnClick);
        // Closing sets both screens outright instead of toggling them, so a repeated click leaves
        // the same result.
        MapClose.onClick.AddListener(() =>
        {
            MapScreen.SetActive(false);
            InGame.SetActive(true);
        });

        // Build puts the mirror on the viewer with its bar but no creature to read, so the player
        // is supplied here; a viewer without a mirror is skipped.
        if (Viewer.GetComponent<HealthMirror>() is { } viewerHealth) viewerHealth.creature = player;
        var view = Viewer.AddComponent<CamView>();
        view.inGameUi = InGame;
        view.playerCam = playerCam;
        view.camButtons = ViewerCamButtons;
        view.blackScreen = ViewerCover;
        view.blackScreenText = ViewerCoverText;
        // The look pad is read at once, so the ControlsKit system must be present before this
        // call.
        view.lookPad = rt.GetSystem<ControlsKit>().LookPad;
        ViewerButton.onClick.AddListener(view.OnEnterClick);
        ViewerExit.onClick.AddListener(view.OnExitClick);
        for (var i = 0; i < ViewerCamButtons.Length; i++)
        {
            // Each listener needs its own copy. A for loop has one shared i, so with four buttons
            // every click would otherwise pass 4; with the copy, "CAM 1" passes 0 and "CAM 4"
            // passes 3.
            var n = i;
            ViewerCamButtons[i].GetComponent<Button>()!.onClick.AddListener(() => view.SwitchCamToNum(n));
        }

        DamageArrow.playerTrans = player.Transform;
        MapMarker.player = player.Transform;
        Resurrection.onRewardEvent.AddListener(player.Ressurection);
        // The last blow's arrow waited, frozen, with the hidden screen: it does not come back with it.
        Resurrection.onRewardEvent.AddListener(DamageArrow.Clear);
        MedkitVideo.onRewardEvent.AddListener(MedkitOffer.OnOkCallback);
        MedkitOffer.medKitUsing = medkit;
        GameOverMenu.onClick.AddListener(player.GotoMenu);
        VictoryMenu.onClick.AddListener(player.GotoMenu);
    }
}
