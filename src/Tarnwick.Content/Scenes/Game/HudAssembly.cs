using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Content;

/// <summary>
/// The gameplay screens on one canvas: the in-game screen (health, counters, item buttons, the
/// damage arrow, the message line, the cameras' alarm, the crosshair), the
/// map, the camera viewer, the medkit offer, game over and victory.
/// </summary>
internal static class HudAssembly
{
    private static readonly Vector2 BottomLeft = new(0, 0), BottomRight = new(1, 0), TopLeft = new(0, 1), TopRight = new(1, 1), Middle = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0);

    public static Hud Build(Runtime rt, SoundLibrary sounds, ForestMap map)
    {
        var canvas = UiKit.Canvas(rt, "HUD");
        var inGame = UiKit.Fill(rt, "InGameUI", canvas.Transform);
        var t = inGame.Transform;

        // Health: a dark background with the red fill over it, from the left.
        var healthBar = Bar(rt, "HealthBar", t, TopLeft, new Vector2(260, 18), new Vector2(24, -24), new Color(0.75f, 0.1f, 0.08f, 0.9f), false);
        UiKit.Label(rt, "HealthLabel", t, TopLeft, new Vector2(260, 20), new Vector2(24, -44), "HEALTH", 14, TextAlignment.MiddleLeft);

        var rifleCounter = Counter(rt, "RifleCounter", t, BottomRight, new Vector2(-24, 120), "8/40");
        var launcherCounter = Counter(rt, "FlareCounter", t, BottomRight, new Vector2(-24, 90), "1/4");
        var trapCounter = Counter(rt, "TrapCounter", t, BottomRight, new Vector2(-24, 180), "0/0");
        var cameraCounter = Counter(rt, "CameraCounter", t, BottomRight, new Vector2(-24, 210), "0/0");
        var meatCounter = Counter(rt, "MeatCounter", t, BottomRight, new Vector2(-24, 240), "0/0");
        var medkitCounter = Counter(rt, "MedkitCounter", t, BottomRight, new Vector2(-24, 150), "1/3");
        string[] captions = ["1 Rifle", "2 Flares", "3 Traps", "4 Cameras", "5 Baits"];
        var itemButtons = new Button[captions.Length];
        for (var i = 0; i < captions.Length; i++)
            itemButtons[i] = UiKit.Button(rt, "btnItem" + (i + 1), t, BottomRight, new Vector2(104, 44), new Vector2(-156 - (captions.Length - 1 - i) * 112, 24), captions[i], fontSize: 15);
        var medkitButton = UiKit.Button(rt, "btnMedkit", t, BottomRight, new Vector2(120, 44), new Vector2(-24, 24), "H Medkit", fontSize: 16);
        var medkitIcon = Icon(rt, medkitButton.Transform);
        // The put button replaces shooting while a device is in the hands. The ghost stands on the
        // ground ahead, so at or below the middle of the view whatever the pitch: the prompt sits
        // above the middle, where it never hides the ghost.
        var putButton = UiKit.Button(rt, "btnPut", t, Middle, new Vector2(200, 46), new Vector2(0, 110), "E Put here", fontSize: 18);
        putButton.Object.SetActive(false);
        var pickUp = PickUpDialog(rt, t);
        var medkitBar = Bar(rt, "MedkitBar", t, Bottom, new Vector2(300, 12), new Vector2(0, 120), new Color(0.3f, 0.8f, 0.35f, 0.9f), false);
        medkitBar.Object.SetActive(false);

        var flashlightButton = UiKit.Button(rt, "btnFlashlight", t, BottomLeft, new Vector2(150, 44), new Vector2(24, 24), "F Flashlight", fontSize: 16);
        var flashlightIcon = Icon(rt, flashlightButton.Transform);
        var mapButton = UiKit.Button(rt, "btnMap", t, BottomLeft, new Vector2(110, 44), new Vector2(184, 24), "M Map", fontSize: 16);
        var viewerButton = UiKit.Button(rt, "btnCamView", t, BottomLeft, new Vector2(130, 44), new Vector2(304, 24), "C Cameras", fontSize: 16);

        // The cameras' alarm: lit while a placed camera sees a creature, with a beep.
        var alarm = UiKit.Rect(rt, "CamAlarm", t, BottomLeft, new Vector2(130, 8), new Vector2(304, 72));
        var alarmImage = UiKit.Image(alarm, new Color(0.3f, 0.3f, 0.3f, 0.5f));
        var alarmLit = UiKit.Rect(rt, "Lit", alarm.Transform, Middle, new Vector2(130, 8), Vector2.Zero);
        UiKit.Image(alarmLit, new Color(1f, 0.2f, 0.1f, 0.9f));
        alarmLit.SetActive(false);
        // Named, or the unlit bar reads as a stray grey line.
        var alarmCaption = UiKit.Label(rt, "Caption", alarm.Transform, Top, new Vector2(130, 14), new Vector2(0, 16), "CAMERA ALARM", 11);
        alarmCaption.color = new Color(0.7f, 0.72f, 0.66f);
        alarmCaption.raycastTarget = false;
        var beep = alarm.AddComponent<AudioSource>();
        beep.group = AudioGroup.Interface;
        beep.clip = sounds.Group("camera.beep")[0];
        beep.loop = true;
        beep.playOnAwake = true;
        beep.Enabled = false;
        var indicator = alarm.AddComponent<CamDetectIndicator>();
        indicator.checkAll = true;
        indicator.highlightObj = alarmLit;
        indicator.beep = beep;
        indicator.highlightedImage = alarmImage;

        var crosshair = UiKit.Rect(rt, "Crosshair", t, Middle, new Vector2(6, 6), Vector2.Zero);
        UiKit.Image(crosshair, new Color(1f, 1f, 1f, 0.6f));
        var hitMarker = HitMarkerAt(rt, crosshair.Transform);

        // The damage arrow turns in the screen plane around the middle. A widget is drawn turned
        // about its own centre, so the arrow sits at the top of a clear square centred on the middle.
        var arrowRoot = UiKit.Rect(rt, "DamageArrow", t, Middle, new Vector2(10, 10), Vector2.Zero);
        var turn = UiKit.Rect(rt, "turn", arrowRoot.Transform, Middle, new Vector2(10, 10), Vector2.Zero);
        var tip = UiKit.Rect(rt, "Arrow", turn.Transform, Middle, new Vector2(400, 400), Vector2.Zero);
        var arrowImage = UiKit.Image(tip, new Color(0.9f, 0.1f, 0.05f, 1f));
        arrowImage.sprite = Sprite.Create(TextureFactory.DamageArrow(), "damageArrow");
        // The square covers the middle of the screen; clicks go through it.
        arrowImage.raycastTarget = false;
        var arrow = arrowRoot.AddComponent<DamageArrow>();
        arrow.rotateTrans = turn.Transform;
        arrow.image = arrowImage;

        // One message line for the inventory and the placement alike: a new message replaces the
        // old one. High on the screen, clear of the put prompt, the pick-up dialog and the ghost.
        var messagePlate = UiKit.Rect(rt, "MessageLine", t, Top, new Vector2(560, 36), new Vector2(0, -84));
        var plate = UiKit.Image(messagePlate, new Color(0f, 0f, 0f, 0f));
        plate.raycastTarget = false;
        var message = UiKit.Label(rt, "Message", messagePlate.Transform, Middle, new Vector2(540, 30), Vector2.Zero, "", 20);
        message.raycastTarget = false;
        var messageAnim = message.Object.AddComponent<Animator>();
        messageAnim.controller = ScreenAnimations.MessageController();
        var line = message.Object.AddComponent<MessageLine>();
        line.anim = messageAnim;
        line.text = message;
        line.plate = plate;
        var cantPut = messageAnim;

        // The frame rate is the program's own readout (F3), measured on the wall clock.

        var captionsBox = Captions(rt, canvas.Transform);

        var (mapScreen, mapClose, marker) = MapScreen(rt, canvas.Transform, map);
        var viewer = Viewer(rt, canvas.Transform, out var viewerExit, out var camButtons, out var cover, out var coverText, out var viewerHint);
        var (offer, medkitVideo) = MedkitOffer(rt, canvas.Transform);
        var (gameOver, resurrection, gameOverMenu) = GameOver(rt, canvas.Transform);
        var (victory, victoryMenu) = Victory(rt, canvas.Transform);
        var card = HowToPlay(rt, canvas.Transform);
        card.openButton = UiKit.Button(rt, "btnHowToPlay", t, TopRight, new Vector2(150, 34), new Vector2(-24, -44), "? How to play", card.Open, 15);

        return new Hud
        {
            Canvas = canvas, InGame = inGame, GameOver = gameOver, Victory = victory, MapScreen = mapScreen, Viewer = viewer,
            HealthBar = healthBar, MedkitBar = medkitBar, RifleCounter = rifleCounter, LauncherCounter = launcherCounter,
            MedkitCounter = medkitCounter, MedkitButton = medkitButton, MedkitOffer = offer, ItemButtons = itemButtons,
            TrapCounter = trapCounter, CameraCounter = cameraCounter, MeatCounter = meatCounter, PutButton = putButton, CantPut = cantPut,
            PickUp = pickUp, MapMarker = marker, FlashlightIcon = flashlightIcon, MedkitIcon = medkitIcon,
            Message = messageAnim, DamageArrow = arrow, FlashlightButton = flashlightButton, MapButton = mapButton,
            MapClose = mapClose, ViewerButton = viewerButton, ViewerExit = viewerExit, ViewerCamButtons = camButtons,
            ViewerCover = cover, ViewerCoverText = coverText, Resurrection = resurrection, MedkitVideo = medkitVideo,
            GameOverMenu = gameOverMenu, VictoryMenu = victoryMenu, HowToPlay = card, Captions = captionsBox,
            HitMarker = hitMarker, ViewerHint = viewerHint,
        };
    }

    /// <summary>The sounds that matter, as text: what and from where, on the canvas itself so they show over every screen.</summary>
    private static SoundCaptions Captions(Runtime rt, Transform canvas)
    {
        // Three lines under the message line, clear of the crosshair, the put prompt and its ghost.
        const int count = 3;
        var box = UiKit.Rect(rt, "Captions", canvas, Top, new Vector2(520, count * 28), new Vector2(0, -110));
        var lines = new Text?[count];
        var backings = new Image?[count];
        for (var i = 0; i < count; i++)
        {
            // The newest line is the top one; older ones move down.
            var row = UiKit.Rect(rt, "Line" + (i + 1), box.Transform, Top, new Vector2(520, 26), new Vector2(0, -i * 28));
            backings[i] = UiKit.Image(row, new Color(0.02f, 0.02f, 0.03f, 0.62f));
            backings[i]!.raycastTarget = false;
            backings[i]!.Enabled = false;
            lines[i] = UiKit.Label(rt, "Text", row.Transform, Middle, new Vector2(510, 26), Vector2.Zero, "", 18);
            lines[i]!.color = new Color(0.96f, 0.93f, 0.82f);
        }
        var captions = box.AddComponent<SoundCaptions>();
        captions.lines = lines;
        captions.backings = backings;
        captions.captions =
        [
            Caption("farScream", "Distant scream"),
            Caption("aggrScream", "Scream, close"),
            Caption("trollScream", "Furious scream"),
            Caption("painScream", "Scream of pain"),
            Caption(MonsterBigFoot.GrowlCue, "Low growl", 15f),
            Caption("punch", "Claws strike"),
            Caption(CreatureAssembly.MonsterStepsCue, "Heavy footsteps", 20f),
            Caption(CreatureAssembly.AnimalStepsCue, "Hooves in the leaves", 20f),
            Caption(CamDetectIndicator.AlarmCue, "Camera alarm"),
            new SoundCaptions.CaptionInfo { cue = "injuredBreaze", text = "Your breath is ragged: you are badly hurt", directional = false },
        ];
        return captions;
    }

    private static SoundCaptions.CaptionInfo Caption(string cue, string text, float range = 0f) => new() { cue = cue, text = text, range = range };

    private static Bar Bar(Runtime rt, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color fill, bool hideWhenFull)
    {
        var full = UiKit.Rect(rt, name, parent, anchor, size, position);
        UiKit.Image(full, new Color(0.08f, 0.08f, 0.08f, 0.75f));
        var filled = UiKit.Rect(rt, "Filled", full.Transform, new Vector2(0, 0.5f), size, Vector2.Zero);
        UiKit.Image(filled, fill);
        var bar = full.AddComponent<Bar>();
        bar.rtFull = full.GetComponent<UIRect>();
        bar.rtFilled = filled.GetComponent<UIRect>();
        bar.invisibleWhenFull = hideWhenFull;
        return bar;
    }

    /// <summary>A lamp in a button's corner: its state shows in the lamp, the button's face stays as it is.</summary>
    private static Image Icon(Runtime rt, Transform button)
    {
        var o = UiKit.Rect(rt, "Icon", button, new Vector2(0, 0.5f), new Vector2(10, 10), new Vector2(8, 0));
        return UiKit.Image(o, Color.White);
    }

    /// <summary>The offer of a looked-at item, with the button that takes it.</summary>
    private static PickUpUi PickUpDialog(Runtime rt, Transform parent)
    {
        var o = UiKit.Rect(rt, "PickUpDialog", parent, Middle, new Vector2(300, 90), new Vector2(0, -120));
        UiKit.Image(o, UiKit.Panel);
        var name = UiKit.Label(rt, "Name", o.Transform, Top, new Vector2(280, 30), new Vector2(0, -8), "", 18);
        var ui = o.AddComponent<PickUpUi>();
        ui.txtItemName = name;
        UiKit.Button(rt, "btnTake", o.Transform, Bottom, new Vector2(160, 38), new Vector2(0, 8), "E Take", ui.OnClick, 16);
        o.SetActive(false);
        return ui;
    }

    private static TextCounter Counter(Runtime rt, string name, Transform parent, Vector2 anchor, Vector2 position, string text)
    {
        // A dark plate behind figures and caption, so they read over the camp fire and the sky alike.
        var plate = UiKit.Rect(rt, name + "Plate", parent, anchor, new Vector2(220, 26), position + new Vector2(8, 1));
        UiKit.Image(plate, new Color(0f, 0f, 0f, 0.55f)).raycastTarget = false;
        var label = UiKit.Label(rt, name, parent, anchor, new Vector2(160, 28), position, text, 22, TextAlignment.MiddleRight);
        // What the figures count, in small letters to their left.
        var caption = UiKit.Label(rt, "Caption", label.Transform, new Vector2(0, 0.5f), new Vector2(120, 20), new Vector2(-76, 0), CounterCaption(name), 13, TextAlignment.MiddleRight);
        caption.color = new Color(0.7f, 0.72f, 0.66f);
        var counter = label.Object.AddComponent<TextCounter>();
        counter.text = label;
        return counter;
    }

    private static string CounterCaption(string counter) => counter switch
    {
        "RifleCounter" => "RIFLE",
        "FlareCounter" => "FLARES",
        "MedkitCounter" => "MEDKITS",
        "TrapCounter" => "TRAPS",
        "CameraCounter" => "CAMERAS",
        "MeatCounter" => "BAITS",
        _ => "",
    };

    /// <summary>The map: the forest drawn from its data, with the player's arrow on it.</summary>
    private static (SceneObject screen, Button close, MapPlayerMarker marker) MapScreen(Runtime rt, Transform canvas, ForestMap map)
    {
        var screen = UiKit.Fill(rt, "MapUI", canvas);
        UiKit.Image(screen, new Color(0, 0, 0, 0.6f));
        var picture = UiKit.Rect(rt, "Picture", screen.Transform, Middle, new Vector2(600, 600), Vector2.Zero);
        picture.AddComponent<Image>().sprite = Sprite.Create(MapPicture.Draw(map), "map");
        UiKit.Label(rt, "North", picture.Transform, Top, new Vector2(40, 24), new Vector2(0, 26), "N", 20);
        var arrow = UiKit.Rect(rt, "PlayerArrow", picture.Transform, Middle, new Vector2(8, 20), Vector2.Zero);
        UiKit.Image(arrow, new Color(1f, 0.2f, 0.1f));
        var tip = UiKit.Rect(rt, "Tip", arrow.Transform, Top, new Vector2(14, 6), new Vector2(0, 4));
        UiKit.Image(tip, new Color(1f, 0.85f, 0.2f));
        var marker = arrow.AddComponent<MapPlayerMarker>();
        marker.terrain = map.Terrain;
        marker.picture = picture.GetComponent<UIRect>();
        var close = UiKit.Button(rt, "btnMap", screen.Transform, TopRight, new Vector2(140, 44), new Vector2(-24, -24), "M Close", fontSize: 16);
        screen.SetActive(false);
        return (screen, close, marker);
    }

    /// <summary>Two X marks over the crosshair, each of four strokes clear of its middle: white for the body, larger and red for the head.</summary>
    private static HitMarker HitMarkerAt(Runtime rt, Transform crosshair)
    {
        var marker = crosshair.Object.AddComponent<HitMarker>();
        marker.body = Mark("HitBody", 9f, 5f, new Color(1f, 1f, 1f, 1f), out marker.bodyStrokes);
        marker.head = Mark("HitHead", 14f, 7f, new Color(1f, 0.28f, 0.18f, 1f), out marker.headStrokes);
        return marker;

        SceneObject Mark(string name, float length, float gap, Color color, out Image[] strokes)
        {
            var set = UiKit.Rect(rt, name, crosshair, Middle, new Vector2(6, 6), Vector2.Zero);
            strokes = new Image[4];
            for (var i = 0; i < 4; i++)
            {
                float sx = i % 2 == 0 ? 1 : -1, sy = i < 2 ? 1 : -1;
                var d = (gap + length * 0.5f) * 0.7071f;
                var stroke = UiKit.Rect(rt, "Stroke" + i, set.Transform, Middle, new Vector2(3, length), new Vector2(sx * d, sy * d));
                // Each stroke lies along its own diagonal.
                stroke.Transform.LocalRotation = QuaternionMath.Euler(0f, 0f, -sx * sy * 45f);
                strokes[i] = UiKit.Image(stroke, color);
                strokes[i].raycastTarget = false;
            }
            set.SetActive(false);
            return set;
        }
    }

    private static SceneObject Viewer(Runtime rt, Transform canvas, out Button exit, out SceneObject[] camButtons, out SceneObject cover, out Text coverText, out ViewerHint hint)
    {
        var screen = UiKit.Fill(rt, "CamViewer", canvas);
        var frame = UiKit.Label(rt, "Title", screen.Transform, Top, new Vector2(400, 30), new Vector2(0, -16), "TRAIL CAMERAS", 20);
        frame.color = new Color(0.6f, 1f, 0.6f);
        // The cover comes first, so the buttons drawn after it stay usable while it is black.
        cover = UiKit.Fill(rt, "BlackScreen", screen.Transform);
        UiKit.Image(cover, Color.Black);
        coverText = UiKit.Label(rt, "Text", cover.Transform, Middle, new Vector2(500, 60), Vector2.Zero, "", 36);
        coverText.color = new Color(0.6f, 1f, 0.6f);
        var hintText = UiKit.Label(rt, "Hint", cover.Transform, Middle, new Vector2(900, 30), new Vector2(0, -52), "", 20);
        hintText.color = new Color(0.85f, 0.9f, 0.8f);
        hint = cover.AddComponent<ViewerHint>();
        hint.cover = coverText;
        hint.hint = hintText;
        cover.SetActive(false);
        camButtons = new SceneObject[4];
        for (var i = 0; i < camButtons.Length; i++)
        {
            var b = UiKit.Button(rt, "btnCam" + (i + 1), screen.Transform, BottomLeft, new Vector2(110, 44), new Vector2(24 + i * 124, 24), "CAM " + (i + 1), fontSize: 16);
            // Each button's own alarm, for the cameras not shown.
            b.Object.AddComponent<CamDetectIndicator>().Enabled = false;
            camButtons[i] = b.Object;
        }
        exit = UiKit.Button(rt, "btnCamView", screen.Transform, BottomRight, new Vector2(140, 44), new Vector2(-24, 24), "C Exit", fontSize: 16);
        // The HUD is hidden here, its health bar with it: the viewer shows its own, where the HUD's is.
        var health = Bar(rt, "HealthBar", screen.Transform, TopLeft, new Vector2(260, 18), new Vector2(24, -24), new Color(0.75f, 0.1f, 0.08f, 0.9f), false);
        UiKit.Label(rt, "HealthLabel", screen.Transform, TopLeft, new Vector2(260, 20), new Vector2(24, -44), "HEALTH", 14, TextAlignment.MiddleLeft);
        screen.AddComponent<HealthMirror>().bar = health;
        screen.SetActive(false);
        return screen;
    }

    private static (RewardForMedKit offer, RewardedVideoButton video) MedkitOffer(Runtime rt, Transform canvas)
    {
        var panel = UiKit.Rect(rt, "RewardForMedKit", canvas, Middle, new Vector2(520, 220), Vector2.Zero);
        UiKit.Image(panel, UiKit.Panel);
        UiKit.Label(rt, "Title", panel.Transform, Top, new Vector2(500, 60), new Vector2(0, -20), "No medkits left.\nWatch a video for one more?", 22);
        // Two buttons of one size, a gap between them, the pair centred under the question.
        var video = VideoButton(rt, "btnWatch", panel.Transform, Bottom, new Vector2(-130, 24), "Watch");
        var offer = panel.AddComponent<RewardForMedKit>();
        UiKit.Button(rt, "btnNo", panel.Transform, Bottom, VideoButtonSize, new Vector2(130, 24), "No", offer.OnNo);
        panel.SetActive(false);
        return (offer, video);
    }

    private static (SceneObject screen, RewardedVideoButton resurrection, Button menu) GameOver(Runtime rt, Transform canvas)
    {
        var screen = UiKit.Fill(rt, "GameOverUI", canvas);
        UiKit.Image(screen, new Color(0.25f, 0f, 0f, 0.55f));
        UiKit.Label(rt, "Title", screen.Transform, Middle, new Vector2(800, 90), new Vector2(0, 140), "YOU ARE DEAD", 64);
        var watch = UiKit.Label(rt, "WatchVideo", screen.Transform, Middle, new Vector2(800, 40), new Vector2(0, 40), "Watch a video to come back once", 22);
        watch.color = new Color(1f, 0.85f, 0.6f);
        var buttons = UiKit.Rect(rt, "buttons", screen.Transform, Middle, new Vector2(600, 60), new Vector2(0, -60));
        var resurrection = VideoButton(rt, "btnRessurection", buttons.Transform, Middle, new Vector2(-140, 0), "Come back");
        var menu = UiKit.Button(rt, "btnMainMenu", buttons.Transform, Middle, new Vector2(240, 54), new Vector2(140, 0), "Main menu");
        // Each button is deaf for a moment as it appears: the click that was meant as a shot must not press it.
        foreach (var b in new[] { resurrection.GetComponent<Button>()!, menu })
            b.Object.AddComponent<ClickGuard>().button = b;
        // With no resurrection left the main-menu button stands alone, in the middle.
        buttons.AddComponent<CenteredRow>();
        screen.SetActive(false);
        return (screen, resurrection, menu);
    }

    private static (SceneObject screen, Button menu) Victory(Runtime rt, Transform canvas)
    {
        var screen = UiKit.Fill(rt, "VictoryUI", canvas);
        UiKit.Image(screen, new Color(0f, 0.05f, 0.1f, 0.6f));
        UiKit.Label(rt, "Title", screen.Transform, Middle, new Vector2(800, 90), new Vector2(0, 140), "VICTORY", 64);
        UiKit.Label(rt, "txtWinningText", screen.Transform, Middle, new Vector2(900, 80), new Vector2(0, 40), "", 24);
        var menu = UiKit.Button(rt, "btnMainMenu", screen.Transform, Middle, new Vector2(240, 54), new Vector2(0, -80), "Main menu");
        var frame = UiKit.Rect(rt, "BestPhoto", screen.Transform, Middle, new Vector2(336, 196), new Vector2(0, -232));
        UiKit.Image(frame, new Color(0.6f, 1f, 0.6f, 0.5f));
        var picture = UiKit.Rect(rt, "Picture", frame.Transform, Middle, new Vector2(320, 180), Vector2.Zero).AddComponent<RawImage>();
        var caption = UiKit.Label(rt, "Caption", frame.Transform, new Vector2(0.5f, 1), new Vector2(600, 24), new Vector2(0, 20), "", 16);
        var best = screen.AddComponent<VictoryPhoto>();
        best.frame = frame;
        best.image = picture;
        best.caption = caption;
        frame.SetActive(false);
        screen.SetActive(false);
        return (screen, menu);
    }

    /// <summary>Default key names, for a run with no program to name the player's own.</summary>
    public const string DefaultKeys = "W A S D move   Shift run   mouse look   left click shoot   R reload   1-5 items\n"
        + "E put / take   F flashlight   M map   C cameras   H medkit   Esc pause";

    /// <summary>
    /// The how-to-play card, over everything: the goal, each tool in a line, the keys, and one
    /// button (Enter, Esc or Space close it too). It fits a 1280 x 720 screen with room to spare.
    /// </summary>
    private static HowToPlayCard HowToPlay(Runtime rt, Transform canvas)
    {
        var screen = UiKit.Fill(rt, "HowToPlay", canvas);
        // Opaque enough to read, and it takes the clicks meant for the HUD beneath.
        UiKit.Image(screen, new Color(0f, 0f, 0f, 0.72f));
        var panel = UiKit.Rect(rt, "Panel", screen.Transform, Middle, new Vector2(900, 600), Vector2.Zero);
        UiKit.Image(panel, new Color(0.05f, 0.06f, 0.055f, 0.96f));
        var title = UiKit.Label(rt, "Title", panel.Transform, Top, new Vector2(860, 50), new Vector2(0, -16), "How to play", 34);
        title.bold = true;
        title.color = new Color(0.8f, 0.88f, 0.74f);
        var goal = UiKit.Label(rt, "Goal", panel.Transform, Top, new Vector2(840, 56), new Vector2(0, -70),
            "A monster hunts these woods tonight. Lure it, hold it, and shoot it before it gets you.", 20);
        goal.color = new Color(1f, 0.9f, 0.7f);
        (string tool, string what)[] tools =
        [
            ("[5] Baits", "draw the monster to where you put them."),
            ("[3] Traps", "hold it fast for a while: that is the moment to shoot."),
            ("[2] Flares", "scare it off and push the fog back for a few seconds."),
            ("[4] Trail cameras", "watch its paths; the CAMERA ALARM lights up when one sees it."),
            ("[1] Rifle", "a head shot counts double."),
            ("[H] Medkit", "heals you if you stand still for 3 seconds."),
        ];
        for (var i = 0; i < tools.Length; i++)
        {
            var y = -136 - i * 40;
            var name = UiKit.Label(rt, "Tool" + i, panel.Transform, Top, new Vector2(230, 34), new Vector2(-305, y), tools[i].tool, 20, TextAlignment.MiddleRight);
            name.color = new Color(0.95f, 0.8f, 0.45f);
            UiKit.Label(rt, "What" + i, panel.Transform, Top, new Vector2(600, 34), new Vector2(125, y), tools[i].what, 19, TextAlignment.MiddleLeft);
        }
        var keysHeading = UiKit.Label(rt, "KeysHeading", panel.Transform, Top, new Vector2(840, 26), new Vector2(0, -388), "Keys", 18);
        keysHeading.color = new Color(0.7f, 0.75f, 0.68f);
        var keys = UiKit.Label(rt, "Keys", panel.Transform, Top, new Vector2(860, 60), new Vector2(0, -414), DefaultKeys, 17);
        // On the canvas, which is always active: the card's own object starts hidden.
        var card = canvas.Object.AddComponent<HowToPlayCard>();
        card.card = screen;
        card.keysText = keys;
        card.closeButton = UiKit.Button(rt, "btnClose", panel.Transform, Bottom, new Vector2(320, 52), new Vector2(0, 24), HowToPlayCard.StartCaption, card.Close, 20);
        screen.SetActive(false);
        return card;
    }

    private static readonly Vector2 VideoButtonSize = new(240, 54);

    /// <summary>A button that plays a rewarded video; its error line says when none is ready.</summary>
    private static RewardedVideoButton VideoButton(Runtime rt, string name, Transform parent, Vector2 anchor, Vector2 position, string caption)
    {
        var b = UiKit.Button(rt, name, parent, anchor, VideoButtonSize, position, caption);
        var error = UiKit.Label(rt, "Error", b.Transform, Top, new Vector2(360, 26), new Vector2(0, 34), "", 16);
        error.color = new Color(1f, 0.5f, 0.4f);
        error.Object.SetActive(false);
        var video = b.Object.AddComponent<RewardedVideoButton>();
        video.errorText = error;
        return video;
    }
}
