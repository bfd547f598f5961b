namespace Zestora.Game;

/// <summary>
/// Every file under assets/, named once. Paths are relative to assets/ with forward slashes.
/// Pictures are drawn at twice the size they are shown on the 1080×1920 reference canvas
/// (full-screen and full-width pictures at canvas size), so a sprite's pixels-per-unit or a UI
/// image's size follows from the numbers in <see cref="Pictures"/>.
/// This file is compiled into the asset generator as well: keep it free of any dependency.
/// </summary>
public static class GameAssets
{
    // ---- fonts (OFL; the licence ships beside them) ----
    public const string FontRegular = "fonts/Comfortaa-Regular.ttf";
    public const string FontBold = "fonts/Comfortaa-Bold.ttf";
    public const string FontLicence = "fonts/OFL.txt";

    // ---- fruits: 256×256, shown at about 128; normal look (with its soft shadow) ----
    public const string Fruit1 = "sprites/fruits/fruit_1.png"; // strawberry: red, heart pointing down
    public const string Fruit2 = "sprites/fruits/fruit_2.png"; // orange: orange, round with a leaf
    public const string Fruit3 = "sprites/fruits/fruit_3.png"; // banana: yellow, crescent
    public const string Fruit4 = "sprites/fruits/fruit_4.png"; // pear: green, pear-shaped
    public const string Fruit5 = "sprites/fruits/fruit_5.png"; // grapes: purple, cluster
    public const string Fruit6 = "sprites/fruits/fruit_6.png"; // watermelon: pink wedge, green rind
    public const string Fruit7 = "sprites/fruits/fruit_7.png"; // blueberries: blue, a pair
    public const string Fruit8 = "sprites/fruits/fruit_8.png"; // pineapple: gold, tall with a crown

    // outlined (selected) look of each kind
    public const string Fruit1Outlined = "sprites/fruits/fruit_1_outlined.png";
    public const string Fruit2Outlined = "sprites/fruits/fruit_2_outlined.png";
    public const string Fruit3Outlined = "sprites/fruits/fruit_3_outlined.png";
    public const string Fruit4Outlined = "sprites/fruits/fruit_4_outlined.png";
    public const string Fruit5Outlined = "sprites/fruits/fruit_5_outlined.png";
    public const string Fruit6Outlined = "sprites/fruits/fruit_6_outlined.png";
    public const string Fruit7Outlined = "sprites/fruits/fruit_7_outlined.png";
    public const string Fruit8Outlined = "sprites/fruits/fruit_8_outlined.png";

    // shape badges that tell the kinds apart without colour (the settings' fruit shapes), by kind
    public const string Shape1 = "sprites/fruits/shape_1.png"; // circle
    public const string Shape2 = "sprites/fruits/shape_2.png"; // triangle
    public const string Shape3 = "sprites/fruits/shape_3.png"; // square
    public const string Shape4 = "sprites/fruits/shape_4.png"; // diamond
    public const string Shape5 = "sprites/fruits/shape_5.png"; // star
    public const string Shape6 = "sprites/fruits/shape_6.png"; // cross
    public const string Shape7 = "sprites/fruits/shape_7.png"; // hexagon
    public const string Shape8 = "sprites/fruits/shape_8.png"; // heart

    // frozen looks, drawn over the fruit: the ice cover, and the cover of a selected frozen fruit
    public const string IceCover = "sprites/fruits/ice_cover.png";
    public const string IceCoverSelected = "sprites/fruits/ice_cover_selected.png";

    // ---- board effects ----
    public const string Power1Effect = "sprites/effects/power_1.png"; // 3×3 blast: a ringed glow
    public const string Power2Effect = "sprites/effects/power_2.png"; // line: four arrows
    public const string Power3Effect = "sprites/effects/power_3.png"; // cross: a star with rays
    public const string ThawEffect = "sprites/effects/thaw.png";
    public const string IceShard = "sprites/effects/ice_shard.png";
    public const string Burst = "sprites/effects/burst.png";
    public const string HintGlow = "sprites/effects/hint_glow.png";               // behind a hinted fruit
    public const string ParticleDrop = "sprites/effects/particle_drop.png";       // white: tint per kind
    public const string ParticleSparkle = "sprites/effects/particle_sparkle.png"; // white: tint freely
    public const string LinkLine = "sprites/effects/link_line.png";               // lies along y
    public const string PopupMinus5 = "sprites/effects/popup_minus5.png";
    public const string Popup10 = "sprites/effects/popup_10.png";
    public const string Popup20 = "sprites/effects/popup_20.png";
    public const string Bonus100 = "sprites/effects/bonus_100.png";
    public const string Bonus200 = "sprites/effects/bonus_200.png";
    public const string PraiseGreat = "sprites/effects/praise_great.png";
    public const string PraiseAwesome = "sprites/effects/praise_awesome.png";

    // ---- tutorial ----
    public const string TutorialHand = "sprites/tutorial/hand.png";
    public const string TutorialSwipe = "sprites/tutorial/swipe.png";   // dotted arrow over five cells
    public const string TutorialBubble = "sprites/tutorial/bubble.png"; // hint bubble, text by layout

    // ---- play screen header and time bar ----
    public const string Digit0 = "sprites/hud/digit_0.png";
    public const string Digit1 = "sprites/hud/digit_1.png";
    public const string Digit2 = "sprites/hud/digit_2.png";
    public const string Digit3 = "sprites/hud/digit_3.png";
    public const string Digit4 = "sprites/hud/digit_4.png";
    public const string Digit5 = "sprites/hud/digit_5.png";
    public const string Digit6 = "sprites/hud/digit_6.png";
    public const string Digit7 = "sprites/hud/digit_7.png";
    public const string Digit8 = "sprites/hud/digit_8.png";
    public const string Digit9 = "sprites/hud/digit_9.png";
    public const string HudBar = "sprites/hud/hud_bar.png";
    public const string HudPlate = "sprites/hud/hud_plate.png";
    public const string BoardFrame = "sprites/hud/board_frame.png";
    public const string TimeBarTrack = "sprites/hud/timebar_track.png";
    public const string TimeBarFill = "sprites/hud/timebar_fill.png";   // shrinks along x
    public const string TimeBarLine = "sprites/hud/timebar_line.png";   // the fuse the flame runs on
    public const string TimeBarEnd = "sprites/hud/timebar_end.png";     // the end mark: a bomb
    public const string Flame = "sprites/hud/flame.png";
    public const string Sparkler = "sprites/hud/sparkler.png";

    // ---- panels: game over, level result, dialogs, form ----
    public const string PanelGameOver = "sprites/panels/gameover.png";
    public const string PanelResult = "sprites/panels/result.png";
    public const string PanelDialog = "sprites/panels/dialog.png";
    public const string PanelTall = "sprites/panels/tall.png";          // the cashout form
    public const string PanelError = "sprites/panels/error.png";        // error strip inside a form
    public const string PanelNotice = "sprites/panels/notice.png";      // a notice over the screen
    public const string PanelPage = "sprites/panels/page.png";          // behind a map page
    public const string Ribbon = "sprites/panels/ribbon.png";
    public const string ScorePlate = "sprites/panels/score_plate.png";
    public const string InputField = "sprites/panels/input_field.png";
    public const string Plate = "sprites/panels/plate.png";             // energy and balance read-outs
    public const string Star = "sprites/panels/star.png";
    public const string StarSlot = "sprites/panels/star_slot.png";
    public const string StarGlow = "sprites/panels/star_glow.png";

    // ---- level map ----
    public const string MarkerLocked = "sprites/map/marker_locked.png";
    public const string MarkerStars0 = "sprites/map/marker_stars_0.png";
    public const string MarkerStars1 = "sprites/map/marker_stars_1.png";
    public const string MarkerStars2 = "sprites/map/marker_stars_2.png";
    public const string MarkerStars3 = "sprites/map/marker_stars_3.png";
    public const string PageDot = "sprites/map/page_dot.png";
    public const string PageDotCurrent = "sprites/map/page_dot_current.png";
    public const string ArrowPrevious = "sprites/map/arrow_previous.png"; // "ButtonReview"
    public const string ArrowNext = "sprites/map/arrow_next.png";         // "ButtonNext"
    // level numbers on a marker's cream centre: dark with a light rim, one cell per digit
    public const string MapDigit0 = "sprites/map/number_0.png";
    public const string MapDigit1 = "sprites/map/number_1.png";
    public const string MapDigit2 = "sprites/map/number_2.png";
    public const string MapDigit3 = "sprites/map/number_3.png";
    public const string MapDigit4 = "sprites/map/number_4.png";
    public const string MapDigit5 = "sprites/map/number_5.png";
    public const string MapDigit6 = "sprites/map/number_6.png";
    public const string MapDigit7 = "sprites/map/number_7.png";
    public const string MapDigit8 = "sprites/map/number_8.png";
    public const string MapDigit9 = "sprites/map/number_9.png";

    // ---- worlds and their bottom buttons ----
    public const string World0 = "sprites/worlds/world_0.png"; // orchard
    public const string World1 = "sprites/worlds/world_1.png"; // beach
    public const string World2 = "sprites/worlds/world_2.png"; // berry forest
    public const string World3 = "sprites/worlds/world_3.png"; // candy hills
    public const string World4 = "sprites/worlds/world_4.png"; // autumn harvest
    public const string World5 = "sprites/worlds/world_5.png"; // frozen night
    public const string WorldButton = "sprites/worlds/button.png";
    public const string WorldButtonCurrent = "sprites/worlds/button_current.png";

    // ---- full-screen backgrounds (1080×1920) ----
    public const string Background0 = "sprites/backgrounds/world_0.png";
    public const string Background1 = "sprites/backgrounds/world_1.png";
    public const string Background2 = "sprites/backgrounds/world_2.png";
    public const string Background3 = "sprites/backgrounds/world_3.png";
    public const string Background4 = "sprites/backgrounds/world_4.png";
    public const string Background5 = "sprites/backgrounds/world_5.png";
    public const string BackgroundHome = "sprites/backgrounds/home.png";
    public const string BackgroundMap = "sprites/backgrounds/map.png";
    public const string BackgroundLoading = "sprites/backgrounds/loading.png";

    // ---- home screen and account ----
    public const string Logo = "sprites/ui/logo.png";
    public const string EnergyBarBack = "sprites/ui/energy_bar_back.png";
    public const string EnergyBarFill = "sprites/ui/energy_bar_fill.png"; // scaled along x by the fill
    public const string EnergyCost = "sprites/ui/energy_cost.png";        // badge, amount by layout
    public const string Spinner = "sprites/ui/spinner.png";
    public const string White = "sprites/ui/white.png";                   // tint for dims and fades

    // ---- settings panel ----
    public const string ToggleOn = "sprites/ui/toggle_on.png";
    public const string ToggleOff = "sprites/ui/toggle_off.png";
    public const string SliderTrack = "sprites/ui/slider_track.png";
    public const string SliderFill = "sprites/ui/slider_fill.png";        // cut along x by the value
    public const string SliderKnob = "sprites/ui/slider_knob.png";

    // ---- buttons: round icon buttons, shown at 112 ----
    public const string ButtonPause = "sprites/buttons/pause.png";
    public const string ButtonResume = "sprites/buttons/resume.png";
    public const string ButtonReplay = "sprites/buttons/replay.png";
    public const string ButtonHome = "sprites/buttons/home.png";
    public const string ButtonNext = "sprites/buttons/next.png";
    public const string ButtonCollect = "sprites/buttons/collect.png";
    public const string ButtonBack = "sprites/buttons/back.png";
    public const string ButtonBackPressed = "sprites/buttons/back_pressed.png";
    public const string ButtonClose = "sprites/buttons/close.png";
    public const string ButtonSoundOn = "sprites/buttons/sound_on.png";
    public const string ButtonSoundOff = "sprites/buttons/sound_off.png";
    public const string ButtonEffectsOn = "sprites/buttons/effects_on.png";
    public const string ButtonEffectsOff = "sprites/buttons/effects_off.png";
    public const string ButtonMusicOn = "sprites/buttons/music_on.png";
    public const string ButtonMusicOff = "sprites/buttons/music_off.png";
    public const string ButtonLeaderboard = "sprites/buttons/leaderboard.png";
    public const string ButtonShare = "sprites/buttons/share.png";
    public const string ButtonRate = "sprites/buttons/rate.png";
    public const string ButtonQuit = "sprites/buttons/quit.png";
    public const string ButtonLink = "sprites/buttons/link.png";
    public const string ButtonCashout = "sprites/buttons/cashout.png";
    public const string ButtonSettings = "sprites/buttons/settings.png";
    // the home screen's play button, and wide text buttons (text by layout)
    public const string ButtonPlay = "sprites/buttons/play.png";
    public const string ButtonGreen = "sprites/buttons/wide_green.png";
    public const string ButtonOrange = "sprites/buttons/wide_orange.png";
    public const string ButtonBlue = "sprites/buttons/wide_blue.png";
    public const string ButtonRed = "sprites/buttons/wide_red.png";

    // ---- icons for read-outs and dialogs ----
    public const string IconEnergy = "sprites/icons/energy.png";
    public const string IconCoin = "sprites/icons/coin.png";
    public const string IconClock = "sprites/icons/clock.png";
    public const string IconNoConnection = "sprites/icons/no_connection.png";
    public const string IconUpdate = "sprites/icons/update.png";
    public const string IconAd = "sprites/icons/ad.png";
    public const string IconCheck = "sprites/icons/check.png";
    public const string IconError = "sprites/icons/error.png";
    public const string IconQuestion = "sprites/icons/question.png";
    public const string IconWallet = "sprites/icons/wallet.png";

    // ---- sound effects: mono PCM, by their index in the effect table ----
    public const string SoundButton = "sounds/effect_00_button.wav";
    public const string SoundWin = "sounds/effect_01_win.wav";
    public const string SoundLose = "sounds/effect_02_lose.wav";
    public const string SoundRank = "sounds/effect_03_rank.wav";
    public const string SoundHSound = "sounds/effect_04_chain.wav";
    public const string SoundSelect = "sounds/effect_05_select.wav";
    public const string SoundGo = "sounds/effect_06_go.wav";
    public const string SoundDkm = "sounds/effect_07_chime.wav";
    public const string SoundCamera = "sounds/effect_08_camera.wav";
    public const string SoundGo1 = "sounds/effect_09_go_alt.wav";
    public const string SoundGreat = "sounds/effect_10_great.wav";
    public const string SoundAwesome = "sounds/effect_11_awesome.wav";
    public const string SoundClick = "sounds/effect_12_click.wav";
    public const string SoundModalOn = "sounds/effect_13_modal_on.wav";
    public const string SoundModalOff = "sounds/effect_14_modal_off.wav";
    public const string SoundInternetOn = "sounds/effect_15_internet_on.wav";
    public const string SoundInternetOff = "sounds/effect_16_internet_off.wav";
    public const string SoundGameStart = "sounds/effect_17_game_start.wav";
    public const string SoundTimeExpire = "sounds/effect_18_time_expire.wav";
    public const string SoundBombGameOver = "sounds/effect_19_bomb.wav";
    public const string SoundWinStar1 = "sounds/effect_20_star_1.wav";
    public const string SoundWinStar2 = "sounds/effect_21_star_2.wav";
    public const string SoundWinStar3 = "sounds/effect_22_star_3.wav";
    public const string SoundWinStar4 = "sounds/effect_23_star_4.wav";
    public const string SoundWinStar5 = "sounds/effect_24_star_5.wav";

    // ---- music: seamless loops, by their index in the track table ----
    public const string MusicHome = "music/track_0_home.wav";
    public const string MusicLevel = "music/track_1_map.wav";
    public const string MusicMain1 = "music/track_2_main_1.wav";
    public const string MusicMain2 = "music/track_3_main_2.wav";
    public const string MusicMain3 = "music/track_4_main_3.wav";
    public const string MusicMain4 = "music/track_5_main_4.wav";
    public const string MusicMain5 = "music/track_6_main_5.wav";

    public const int FruitKinds = 8;

    /// <summary>Normal look by kind: entry k for kind k = 1..8. Entry 0 is the tutorial row's
    /// kind 0, which the board draws with the first kind's look.</summary>
    public static readonly string[] Fruits =
        [Fruit1, Fruit1, Fruit2, Fruit3, Fruit4, Fruit5, Fruit6, Fruit7, Fruit8];

    /// <summary>Outlined look by kind, indexed as <see cref="Fruits"/>.</summary>
    public static readonly string[] FruitOutlined =
    [
        Fruit1Outlined, Fruit1Outlined, Fruit2Outlined, Fruit3Outlined, Fruit4Outlined,
        Fruit5Outlined, Fruit6Outlined, Fruit7Outlined, Fruit8Outlined,
    ];

    /// <summary>Shape badge by kind, indexed as <see cref="Fruits"/>: the tutorial row's kind 0 wears the first kind's.</summary>
    public static readonly string[] FruitShapes = [Shape1, Shape1, Shape2, Shape3, Shape4, Shape5, Shape6, Shape7, Shape8];

    /// <summary>Power effects: entry p − 1 for power p = 1..3.</summary>
    public static readonly string[] PowerEffects = [Power1Effect, Power2Effect, Power3Effect];

    /// <summary>Score pop-ups in the order the fruit's pop-up templates use: −5, 10, 20.</summary>
    public static readonly string[] ScorePopups = [PopupMinus5, Popup10, Popup20];

    /// <summary>Chain bonus pop-ups: entry 0 for chains of 5 to 9 (+100), entry 1 for longer (+200).</summary>
    public static readonly string[] BonusPopups = [Bonus100, Bonus200];

    public static readonly string[] Digits =
        [Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9];

    /// <summary>Marker looks for 0 to 3 stars.</summary>
    public static readonly string[] StarMarkers = [MarkerStars0, MarkerStars1, MarkerStars2, MarkerStars3];

    /// <summary>The level map's marker images in its own order: locked, then 0, 1, 2, 3 stars.</summary>
    public static readonly string[] MapMarkers =
        [MarkerLocked, MarkerStars0, MarkerStars1, MarkerStars2, MarkerStars3];

    /// <summary>The markers' digits, entry d for digit d.</summary>
    public static readonly string[] MapDigits =
    [
        MapDigit0, MapDigit1, MapDigit2, MapDigit3, MapDigit4, MapDigit5, MapDigit6, MapDigit7,
        MapDigit8, MapDigit9,
    ];

    public static readonly string[] PageIndicators = [PageDot, PageDotCurrent];

    public static readonly string[] Worlds = [World0, World1, World2, World3, World4, World5];

    public static readonly string[] WorldButtons = [WorldButton, WorldButtonCurrent];

    /// <summary>Board (and carousel) backgrounds, by world index 0..5.</summary>
    public static readonly string[] Backgrounds =
        [Background0, Background1, Background2, Background3, Background4, Background5];

    /// <summary>The sound switches' icons in their order: combined on, combined off, effects on, effects off.</summary>
    public static readonly string[] SwitchIcons = [ButtonSoundOn, ButtonSoundOff, ButtonEffectsOn, ButtonEffectsOff];

    /// <summary>The 25 effects, entry i for clip index i of the effect table.</summary>
    public static readonly string[] Effects =
    [
        SoundButton, SoundWin, SoundLose, SoundRank, SoundHSound, SoundSelect, SoundGo, SoundDkm,
        SoundCamera, SoundGo1, SoundGreat, SoundAwesome, SoundClick, SoundModalOn, SoundModalOff,
        SoundInternetOn, SoundInternetOff, SoundGameStart, SoundTimeExpire, SoundBombGameOver,
        SoundWinStar1, SoundWinStar2, SoundWinStar3, SoundWinStar4, SoundWinStar5,
    ];

    /// <summary>The 7 music tracks, entry i for track index i of the track table.</summary>
    public static readonly string[] MusicTracks =
        [MusicHome, MusicLevel, MusicMain1, MusicMain2, MusicMain3, MusicMain4, MusicMain5];

    public static readonly string[] Fonts = [FontRegular, FontBold, FontLicence];

    /// <summary>Every picture with its pixel size.</summary>
    public static readonly AssetInfo[] Pictures =
    [
        .. Sized(256, 256, Fruit1, Fruit2, Fruit3, Fruit4, Fruit5, Fruit6, Fruit7, Fruit8),
        .. Sized(256, 256, Fruit1Outlined, Fruit2Outlined, Fruit3Outlined, Fruit4Outlined,
            Fruit5Outlined, Fruit6Outlined, Fruit7Outlined, Fruit8Outlined),
        .. Sized(96, 96, Shape1, Shape2, Shape3, Shape4, Shape5, Shape6, Shape7, Shape8),
        .. Sized(256, 256, IceCover, IceCoverSelected, Power1Effect, Power2Effect, Power3Effect,
            ThawEffect, Burst, HintGlow),
        .. Sized(64, 64, IceShard, ParticleDrop, ParticleSparkle),
        new(LinkLine, 56, 280),
        .. Sized(256, 128, PopupMinus5, Popup10, Popup20),
        .. Sized(512, 192, Bonus100, Bonus200),
        new(PraiseGreat, 1024, 384),
        new(PraiseAwesome, 1280, 384),
        new(TutorialHand, 256, 256),
        new(TutorialSwipe, 1280, 192),
        new(TutorialBubble, 1280, 320),

        .. Sized(96, 128, Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9),
        new(HudBar, 1080, 240),
        new(HudPlate, 480, 144),
        new(BoardFrame, 960, 1040),
        new(TimeBarTrack, 1760, 112),
        new(TimeBarFill, 1680, 64),
        new(TimeBarLine, 1680, 24),
        new(TimeBarEnd, 192, 192),
        new(Flame, 128, 160),
        new(Sparkler, 192, 192),

        new(PanelGameOver, 1760, 1600),
        new(PanelResult, 1760, 1500),
        new(PanelDialog, 1760, 1200),
        new(PanelTall, 1760, 2200),
        new(PanelError, 1520, 272),
        new(PanelNotice, 1760, 320),
        new(PanelPage, 1440, 1440),
        new(Ribbon, 1600, 288),
        new(ScorePlate, 960, 192),
        new(InputField, 1520, 176),
        new(Plate, 640, 128),
        .. Sized(256, 256, Star, StarSlot),
        new(StarGlow, 384, 384),

        .. Sized(256, 256, MarkerLocked, MarkerStars0, MarkerStars1, MarkerStars2, MarkerStars3),
        .. Sized(64, 64, PageDot, PageDotCurrent),
        .. Sized(192, 192, ArrowPrevious, ArrowNext),
        .. Sized(72, 128, MapDigit0, MapDigit1, MapDigit2, MapDigit3, MapDigit4, MapDigit5, MapDigit6,
            MapDigit7, MapDigit8, MapDigit9),

        .. Sized(960, 960, World0, World1, World2, World3, World4, World5),
        .. Sized(160, 160, WorldButton, WorldButtonCurrent),

        .. Sized(1080, 1920, Background0, Background1, Background2, Background3, Background4,
            Background5, BackgroundHome, BackgroundMap, BackgroundLoading),

        new(Logo, 1600, 600),
        new(EnergyBarBack, 640, 96),
        new(EnergyBarFill, 600, 64),
        new(EnergyCost, 320, 160),
        new(Spinner, 256, 256),
        new(White, 8, 8),
        .. Sized(192, 96, ToggleOn, ToggleOff),
        .. Sized(640, 48, SliderTrack, SliderFill),
        new(SliderKnob, 112, 112),

        .. Sized(224, 224, ButtonPause, ButtonResume, ButtonReplay, ButtonHome, ButtonNext,
            ButtonCollect, ButtonBack, ButtonBackPressed, ButtonClose, ButtonSoundOn, ButtonSoundOff,
            ButtonEffectsOn, ButtonEffectsOff, ButtonMusicOn, ButtonMusicOff, ButtonLeaderboard,
            ButtonShare, ButtonRate, ButtonQuit, ButtonLink, ButtonCashout, ButtonSettings),
        new(ButtonPlay, 720, 280),
        .. Sized(640, 208, ButtonGreen, ButtonOrange, ButtonBlue, ButtonRed),

        .. Sized(256, 256, IconEnergy, IconCoin, IconClock, IconNoConnection, IconUpdate, IconAd,
            IconCheck, IconError, IconQuestion, IconWallet),
    ];

    /// <summary>Every sound file: the effects, then the music.</summary>
    public static readonly string[] Sounds = [.. Effects, .. MusicTracks];

    /// <summary>Every file the game loads from assets/, pictures, sounds and fonts.</summary>
    public static readonly string[] All =
        [.. Pictures.Select(p => p.Path), .. Sounds, FontRegular, FontBold];

    /// <summary>The program's icon in the sizes desktops ask for (the generator draws each).</summary>
    public static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The icon the window shows: small, so reading it costs next to nothing.</summary>
    public static readonly string WindowIcon = Icon(64);

    /// <summary>
    /// The sets of pictures ready for the GPU that the generator makes beside the PNGs: scale 2 as
    /// drawn on a 1920-pixel-high window, scale 1 on a 960-pixel-high one.
    /// </summary>
    public static readonly int[] ReadyScales = [1, 2];

    public static string Icon(int size) => $"icons/zestora-{size}.png";

    /// <summary>The GPU-ready file of a catalog picture in one of <see cref="ReadyScales"/>.</summary>
    public static string ReadyPicture(string path, int scale) =>
        $"ready/{scale}x/{path[..path.LastIndexOf('.')]}.zpic";

    /// <summary>
    /// How much smaller than its PNG a picture is shown on the 1920-pixel-high canvas: full-width
    /// and full-screen pictures (as wide as the canvas) are drawn at canvas size, and so are the
    /// two shown larger than half their width (the level map's page, the notice strip); every other
    /// at twice the size it is shown, a wide panel too.
    /// </summary>
    public static int ShownDivisor(AssetInfo picture) =>
        picture.Width == CanvasWidth || picture.Path is PanelPage or PanelNotice ? 1 : 2;

    private const int CanvasWidth = 1080;

    public static AssetInfo Picture(string path) =>
        Array.Find(Pictures, p => p.Path == path)
        ?? throw new ArgumentException($"not a picture of the catalog: {path}", nameof(path));

    private static IEnumerable<AssetInfo> Sized(int width, int height, params string[] paths) =>
        paths.Select(p => new AssetInfo(p, width, height));
}
