/*
 * Maps asset paths from GameAssets to delegates that draw the matching picture on a canvas of a
 * given width and height. Build fills the map once, when the type is initialised, and nothing is
 * drawn until a caller invokes an entry. The delegates have the shape PngWriter.Render takes, so
 * an entry can be passed to it directly. Painters with the plain (canvas, width, height) signature
 * are stored as they are; the others are wrapped in lambdas that fix their extra arguments.
 */
using SkiaSharp;
using Zestora.Game;

namespace Zestora.AssetGen.Art;

/// <summary>Which painter draws which picture of the catalog.</summary>
internal static class PictureRecipes
{
    /// <summary>
    /// Initialised once and shared by all readers. An exception inside Build, such as an index past
    /// the end of a GameAssets array, would surface as a TypeInitializationException on first use
    /// of this class.
    /// </summary>
    public static IReadOnlyDictionary<string, Action<SKCanvas, int, int>> All { get; } = Build();

    /// <summary>
    /// Entries are set through the indexer, so two assets with the same path do not raise an error:
    /// the later recipe replaces the earlier one.
    /// </summary>
    private static Dictionary<string, Action<SKCanvas, int, int>> Build()
    {
        var r = new Dictionary<string, Action<SKCanvas, int, int>>();
        // Fruit kinds count from 1, and the kind is used directly as the array index, so these
        // arrays need at least FruitKinds + 1 entries. Index 0 gets no recipe.
        for (int kind = 1; kind <= GameAssets.FruitKinds; kind++)
        {
            // A for loop has one variable shared by all its iterations. Without this copy every
            // lambda would read the final value, FruitKinds + 1, when it is finally run. The loops
            // below copy their counters for the same reason.
            int k = kind;
            r[GameAssets.Fruits[k]] = (c, w, h) => FruitArt.Normal(c, w, h, k);
            r[GameAssets.FruitOutlined[k]] = (c, w, h) => FruitArt.Outlined(c, w, h, k);
        }
        for (int kind = 1; kind <= GameAssets.FruitKinds; kind++)
        {
            int k = kind;
            // Shapes use the same 1-based kinds as the fruits above, but a different painter.
            r[GameAssets.FruitShapes[k]] = (c, w, h) => SettingsArt.Shape(c, w, h, k);
        }
        // One painter serves both states, so the covers differ only by what the selected flag
        // changes.
        r[GameAssets.IceCover] = (c, w, h) => EffectArt.IceCover(c, w, h, selected: false);
        r[GameAssets.IceCoverSelected] = (c, w, h) => EffectArt.IceCover(c, w, h, selected: true);
        for (int power = 1; power <= 3; power++)
        {
            int p = power;
            // Powers run from 1 to 3 but their paths are stored from index 0, hence p - 1. The
            // painter still receives the 1-based power: power 3 is stored at index 2 and drawn as
            // 3.
            r[GameAssets.PowerEffects[p - 1]] = (c, w, h) => EffectArt.Power(c, w, h, p);
        }
        // This painter already has the delegate's signature, so the method is stored without a
        // lambda.
        r[GameAssets.ThawEffect] = EffectArt.Thaw;
        r[GameAssets.IceShard] = EffectArt.IceShard;
        r[GameAssets.Burst] = EffectArt.Burst;
        r[GameAssets.HintGlow] = SettingsArt.HintGlow;
        r[GameAssets.ParticleDrop] = EffectArt.ParticleDrop;
        r[GameAssets.ParticleSparkle] = EffectArt.ParticleSparkle;
        r[GameAssets.LinkLine] = EffectArt.LinkLine;
        // The text is drawn into the picture, so it has to match the score the game awards. The
        // three colours are worked out when the picture is drawn, not when the map is built.
        r[GameAssets.PopupMinus5] = (c, w, h) => EffectArt.Number(c, w, h, "-5", Palette.BerryLight.Lighter(0.4f), Palette.Berry, Palette.BerryDark.Darker(0.3f));
        r[GameAssets.Popup10] = (c, w, h) => EffectArt.Number(c, w, h, "+10", SKColors.White, Palette.GoldLight, Palette.TangerineDark.Darker(0.3f));
        r[GameAssets.Popup20] = (c, w, h) => EffectArt.Number(c, w, h, "+20", Palette.GoldLight, Palette.Tangerine, Palette.BerryDark.Darker(0.3f));
        r[GameAssets.Bonus100] = (c, w, h) => EffectArt.Number(c, w, h, "+100", Palette.LeafLight.Lighter(0.4f), Palette.Leaf, Palette.LeafDark.Darker(0.4f));
        r[GameAssets.Bonus200] = (c, w, h) => EffectArt.Number(c, w, h, "+200", Palette.GoldLight.Lighter(0.3f), Palette.Tangerine, Palette.BerryDark.Darker(0.35f));
        r[GameAssets.PraiseGreat] = (c, w, h) => EffectArt.Praise(c, w, h, "Great", Palette.GoldLight.Lighter(0.4f), Palette.Tangerine, Palette.BerryDark.Darker(0.3f));
        // The last colour is written out here because it is not a shade of a Palette entry.
        r[GameAssets.PraiseAwesome] = (c, w, h) => EffectArt.Praise(c, w, h, "Awesome", Palette.BerryLight.Lighter(0.5f), Palette.Grape, new SKColor(0x3A, 0x10, 0x5A));
        r[GameAssets.TutorialHand] = EffectArt.TutorialHand;
        r[GameAssets.TutorialSwipe] = EffectArt.TutorialSwipe;
        r[GameAssets.TutorialBubble] = EffectArt.Bubble;
        for (int d = 0; d <= 9; d++)
        {
            int digit = d;
            // Digits 0 to 9 serve as both index and drawn value. The map screen has its own set
            // from MapArt further down, so a change here does not reach it.
            r[GameAssets.Digits[d]] = (c, w, h) => HudArt.Digit(c, w, h, digit);
        }
        r[GameAssets.HudBar] = HudArt.HudBar;
        r[GameAssets.HudPlate] = (c, w, h) => UiArt.Plate(c, w, h, Palette.Ink, 0.45f);
        r[GameAssets.BoardFrame] = HudArt.BoardFrame;
        r[GameAssets.TimeBarTrack] = HudArt.TimeBarTrack;
        r[GameAssets.TimeBarFill] = (c, w, h) => UiArt.BarFill(c, w, h, Palette.Leaf);
        r[GameAssets.TimeBarLine] = HudArt.TimeBarLine;
        r[GameAssets.TimeBarEnd] = HudArt.Bomb;
        r[GameAssets.Flame] = HudArt.Flame;
        r[GameAssets.Sparkler] = HudArt.Sparkler;

        // These panels share one painter and differ by two colours and a final number. Keep that
        // number in step with any layout that relies on the panel's look.
        r[GameAssets.PanelGameOver] = (c, w, h) => UiArt.Panel(c, w, h, Palette.Tangerine, Palette.Berry, 0.16f);
        r[GameAssets.PanelResult] = (c, w, h) => UiArt.Panel(c, w, h, Palette.Tangerine, Palette.Leaf, 0.17f);
        r[GameAssets.PanelDialog] = (c, w, h) => UiArt.Panel(c, w, h, Palette.Tangerine, Palette.Tangerine.Lighter(0.1f), 0.2f);
        r[GameAssets.PanelTall] = (c, w, h) => UiArt.Panel(c, w, h, Palette.Tangerine, Palette.Sky, 0.11f);
        r[GameAssets.PanelError] = UiArt.ErrorStrip;
        // The page panel passes null for the second colour and 0 for the last number, unlike the
        // four panels above.
        r[GameAssets.PanelPage] = (c, w, h) => UiArt.Panel(c, w, h, Palette.Gold, null, 0);
        r[GameAssets.Ribbon] = UiArt.Ribbon;
        r[GameAssets.ScorePlate] = (c, w, h) => UiArt.Plate(c, w, h, Palette.InkSoft, 0.35f);
        r[GameAssets.InputField] = UiArt.InputField;
        r[GameAssets.Plate] = (c, w, h) => UiArt.Plate(c, w, h, Palette.Ink, 0.5f);
        r[GameAssets.Star] = HudArt.Star;
        r[GameAssets.StarSlot] = HudArt.StarSlot;
        r[GameAssets.StarGlow] = HudArt.StarGlow;

        // A locked marker passes 0 stars, the same count as an unlocked level without stars; only
        // the locked flag tells the two apart.
        r[GameAssets.MarkerLocked] = (c, w, h) => MapArt.Marker(c, w, h, 0, locked: true);
        // The star count is the index itself, so 0 to 3 needs four entries in StarMarkers.
        for (int stars = 0; stars <= 3; stars++)
        {
            int n = stars;
            r[GameAssets.StarMarkers[n]] = (c, w, h) => MapArt.Marker(c, w, h, n, locked: false);
        }
        for (int d = 0; d <= 9; d++)
        {
            int digit = d;
            r[GameAssets.MapDigits[d]] = (c, w, h) => MapArt.Digit(c, w, h, digit);
        }
        r[GameAssets.PageDot] = (c, w, h) => MapArt.Dot(c, w, h, current: false);
        r[GameAssets.PageDotCurrent] = (c, w, h) => MapArt.Dot(c, w, h, current: true);
        r[GameAssets.ArrowPrevious] = (c, w, h) => UiArt.RoundButton(c, w, h, UiArt.Green, Glyphs.Previous);
        r[GameAssets.ArrowNext] = (c, w, h) => UiArt.RoundButton(c, w, h, UiArt.Green, Glyphs.Next);

        // The six worlds match the six entries of the theme table in SceneArt. Raising this bound
        // also needs a new theme there and a path in both arrays, or the index fails: here for a
        // path, at drawing time for a theme.
        for (int world = 0; world < 6; world++)
        {
            int i = world;
            r[GameAssets.Worlds[i]] = (c, w, h) => SceneArt.WorldBadge(c, w, h, i);
            r[GameAssets.Backgrounds[i]] = (c, w, h) => SceneArt.Background(c, w, h, i);
        }
        r[GameAssets.WorldButton] = (c, w, h) => MapArt.WorldButton(c, w, h, current: false);
        r[GameAssets.WorldButtonCurrent] = (c, w, h) => MapArt.WorldButton(c, w, h, current: true);
        r[GameAssets.BackgroundHome] = SceneArt.Home;
        r[GameAssets.BackgroundMap] = SceneArt.Map;
        r[GameAssets.BackgroundLoading] = SceneArt.Loading;

        r[GameAssets.Logo] = SceneArt.Logo;
        r[GameAssets.EnergyBarBack] = UiArt.EnergyBarBack;
        r[GameAssets.EnergyBarFill] = (c, w, h) => UiArt.BarFill(c, w, h, Palette.Gold);
        r[GameAssets.EnergyCost] = UiArt.EnergyCost;
        r[GameAssets.Spinner] = UiArt.Spinner;
        r[GameAssets.White] = UiArt.White;
        r[GameAssets.ToggleOn] = (c, w, h) => SettingsArt.Toggle(c, w, h, on: true);
        r[GameAssets.ToggleOff] = (c, w, h) => SettingsArt.Toggle(c, w, h, on: false);
        r[GameAssets.SliderTrack] = SettingsArt.SliderTrack;
        r[GameAssets.SliderFill] = SettingsArt.SliderFill;
        r[GameAssets.SliderKnob] = SettingsArt.SliderKnob;
        r[GameAssets.PanelNotice] = SettingsArt.Notice;

        // Round wraps the shared button painter. The colour is read now and captured, while the
        // glyph delegate runs only when the button is drawn.
        Round(r, GameAssets.ButtonPause, UiArt.Orange, Glyphs.Pause);
        Round(r, GameAssets.ButtonResume, UiArt.Green, Glyphs.Play);
        Round(r, GameAssets.ButtonReplay, UiArt.Blue, Glyphs.Replay);
        Round(r, GameAssets.ButtonHome, UiArt.Orange, Glyphs.Home);
        Round(r, GameAssets.ButtonNext, UiArt.Green, Glyphs.Next);
        Round(r, GameAssets.ButtonCollect, UiArt.Gold, Glyphs.Collect);
        Round(r, GameAssets.ButtonBack, UiArt.Orange, Glyphs.Back);
        // Written out because Round has no parameter for the pressed state. It repeats the colour
        // and glyph of ButtonBack, so change the two together.
        r[GameAssets.ButtonBackPressed] = (c, w, h) => UiArt.RoundButton(c, w, h, UiArt.Orange, Glyphs.Back, pressed: true);
        Round(r, GameAssets.ButtonClose, UiArt.Red, Glyphs.Close);
        Round(r, GameAssets.ButtonSoundOn, UiArt.Blue, Glyphs.SoundOn);
        Round(r, GameAssets.ButtonSoundOff, UiArt.Grey, Glyphs.SoundOff);
        Round(r, GameAssets.ButtonEffectsOn, UiArt.Blue, Glyphs.Bell);
        // The off state draws the same glyph as the on state and then the slash, in that order, so
        // the slash lies on top.
        Round(r, GameAssets.ButtonEffectsOff, UiArt.Grey, g => { Glyphs.Bell(g); Glyphs.Slash(g); });
        Round(r, GameAssets.ButtonMusicOn, UiArt.Blue, Glyphs.Note);
        Round(r, GameAssets.ButtonMusicOff, UiArt.Grey, g => { Glyphs.Note(g); Glyphs.Slash(g); });
        Round(r, GameAssets.ButtonLeaderboard, UiArt.Gold, Glyphs.Trophy);
        Round(r, GameAssets.ButtonShare, UiArt.Blue, Glyphs.Share);
        Round(r, GameAssets.ButtonRate, UiArt.Gold, Glyphs.Rate);
        Round(r, GameAssets.ButtonQuit, UiArt.Red, Glyphs.Quit);
        Round(r, GameAssets.ButtonLink, UiArt.Blue, Glyphs.Link);
        Round(r, GameAssets.ButtonCashout, UiArt.Green, Glyphs.Cashout);
        Round(r, GameAssets.ButtonSettings, UiArt.Blue, Glyphs.Gear);
        r[GameAssets.ButtonPlay] = (c, w, h) => UiArt.Pill(c, w, h, UiArt.Green, Glyphs.Play);
        // The plain pills omit the glyph that ButtonPlay passes, leaving the face free.
        r[GameAssets.ButtonGreen] = (c, w, h) => UiArt.Pill(c, w, h, UiArt.Green);
        r[GameAssets.ButtonOrange] = (c, w, h) => UiArt.Pill(c, w, h, UiArt.Orange);
        r[GameAssets.ButtonBlue] = (c, w, h) => UiArt.Pill(c, w, h, UiArt.Blue);
        r[GameAssets.ButtonRed] = (c, w, h) => UiArt.Pill(c, w, h, UiArt.Red);

        r[GameAssets.IconEnergy] = IconArt.Energy;
        r[GameAssets.IconCoin] = IconArt.Coin;
        r[GameAssets.IconClock] = IconArt.Clock;
        r[GameAssets.IconNoConnection] = IconArt.NoConnection;
        r[GameAssets.IconUpdate] = (c, w, h) => IconArt.Badge(c, w, h, UiArt.Green, IconArt.DownArrow);
        r[GameAssets.IconAd] = (c, w, h) => IconArt.Badge(c, w, h, Palette.Grape, IconArt.Screen);
        r[GameAssets.IconCheck] = (c, w, h) => IconArt.Badge(c, w, h, UiArt.Green, IconArt.Check);
        // Letter needs the character as well as the canvas, so a lambda adapts it to the
        // one-argument glyph delegate that Badge takes.
        r[GameAssets.IconError] = (c, w, h) => IconArt.Badge(c, w, h, UiArt.Red, g => IconArt.Letter(g, "!"));
        r[GameAssets.IconQuestion] = (c, w, h) => IconArt.Badge(c, w, h, UiArt.Blue, g => IconArt.Letter(g, "?"));
        r[GameAssets.IconWallet] = IconArt.Wallet;
        return r;
    }

    /// <summary>
    /// No local copies are needed here, unlike in the loops: each call has its own parameters, so
    /// each lambda captures its own colour and glyph.
    /// </summary>
    private static void Round(Dictionary<string, Action<SKCanvas, int, int>> r, string path, SKColor color, Action<SKCanvas> glyph) =>
        r[path] = (c, w, h) => UiArt.RoundButton(c, w, h, color, glyph);
}
