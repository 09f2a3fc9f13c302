/*
 * Holds the fixed colours, sizes and map palettes that drawing code reads, plus three small colour
 * helpers. The values are static readonly or const, so they are set once and shared by every
 * reader; changing one here recolours or resizes whatever uses it. Static fields are initialised
 * from top to bottom, and the button styles read TextLight, so a colour must be declared above the
 * styles built from it. Lighten and Darken blend an existing colour towards white or black, while
 * Hsv builds a new one from hue, saturation and value.
 */
using TidalCatch.Engine;

namespace TidalCatch.Game.Art;

/// <summary>Colours of one button kind: a glossy top-to-bottom body, a rim and the label colour.</summary>
public readonly record struct ButtonStyle(Color Top, Color Bottom, Color Rim, Color Label, Color LabelOutline);

/// <summary>Look of one fishing map: its sky, its water from the surface to the floor, and its floor.</summary>
public readonly record struct MapMood(
    string Name, Color SkyTop, Color SkyBottom, Color Sea0, Color Sea1, Color Sea2, Color Sea3, Color Sea4,
    Color Floor, Color FloorDark, Color Accent, Color Scenery);

/// <summary>
/// The one place the game's look is written down: every panel, button, bar and icon takes its
/// colours, corner radii and shadow from here so screens built by different hands match.
/// </summary>
public static class ArtStyle
{
    // Ink and paper
    public static readonly Color Ink = Color.Hex("#2b3a55");          // outlines, dark text
    public static readonly Color InkSoft = Color.Hex("#5a6a85");
    public static readonly Color TextDark = Color.Hex("#4a3423");
    /// <summary>
    /// Must stay above the button styles: they copy this value while the class initialises, and a
    /// button declared earlier would copy the default colour instead.
    /// </summary>
    public static readonly Color TextLight = Color.Hex("#ffffff");
    public static readonly Color TextOutline = Color.Hex("#3a2a1a");
    /// <summary>
    /// The fourth number is the alpha, about 35 % of 255, so what lies below a shadow still shows
    /// through. The boat hull's drop shadow uses it.
    /// </summary>
    public static readonly Color Shadow = new(20, 30, 60, 90);

    // Panels
    public static readonly Color PanelFill = Color.Hex("#fff7e6");
    public static readonly Color PanelFillBottom = Color.Hex("#ffe9c2");
    public static readonly Color PanelRim = Color.Hex("#e0a050");
    public static readonly Color PanelRimDark = Color.Hex("#a86a2a");
    public static readonly Color PanelInner = Color.Hex("#fde2b0");
    public static readonly Color PanelInnerRim = Color.Hex("#e8b878");
    public static readonly Color HeaderTop = Color.Hex("#5bb8ff");
    public static readonly Color HeaderBottom = Color.Hex("#2f7fe8");
    public static readonly Color HeaderRim = Color.Hex("#1d56a8");
    public static readonly Color Dim = new(10, 20, 40, 160);          // behind pop-ups
    public static readonly Color ItemFill = Color.Hex("#ffffff");
    public static readonly Color ItemFillAlt = Color.Hex("#eaf5ff");

    // Currencies and highlights
    public static readonly Color Gold = Color.Hex("#ffcd3c");
    /// <summary>
    /// Upper colour of the crown that FishArt paints, which runs from this down to Gold with a
    /// GoldDark outline, so the three need to stay distinguishable as light, middle and dark.
    /// </summary>
    public static readonly Color GoldLight = Color.Hex("#fff1a8");
    public static readonly Color GoldDark = Color.Hex("#d4880e");
    public static readonly Color Dollar = Color.Hex("#3fcf72");
    public static readonly Color DollarDark = Color.Hex("#1e8a48");
    public static readonly Color Diamond = Color.Hex("#62e6ff");
    public static readonly Color DiamondDark = Color.Hex("#2a8fe0");
    public static readonly Color GiftCard = Color.Hex("#ff8a3d");
    public static readonly Color GiftCardDark = Color.Hex("#c9541b");
    public static readonly Color RedDot = Color.Hex("#ff3b30");
    public static readonly Color Star = Color.Hex("#ffd23c");
    public static readonly Color StarOff = Color.Hex("#c8cdd8");
    public static readonly Color Lock = Color.Hex("#8a94a8");
    /// <summary>
    /// Also tints fish art: it is the halo colour of the glow picture and the last stop of the
    /// shimmer pattern.
    /// </summary>
    public static readonly Color Glow = Color.Hex("#fff3a0");
    public static readonly Color Good = Color.Hex("#4cd964");
    /// <summary>
    /// Not only for warnings: the red half of the float and the jewel in the fish crown use it too,
    /// so a change here shows up in both.
    /// </summary>
    public static readonly Color Bad = Color.Hex("#ff5a4e");

    // Bars
    public static readonly Color BarTrack = Color.Hex("#3b4a6b");
    public static readonly Color BarTrackRim = Color.Hex("#24304a");
    public static readonly Color BarGreen = Color.Hex("#6ee05a");
    public static readonly Color BarYellow = Color.Hex("#ffd23c");
    public static readonly Color BarBlue = Color.Hex("#55c4ff");

    // Buttons
    public static readonly ButtonStyle ButtonGreen = new(Color.Hex("#7ee06a"), Color.Hex("#34a83a"), Color.Hex("#1f7a2a"), TextLight, Color.Hex("#1f6a25"));
    public static readonly ButtonStyle ButtonYellow = new(Color.Hex("#ffe066"), Color.Hex("#f5a623"), Color.Hex("#b8740f"), TextLight, Color.Hex("#9a5a0a"));
    public static readonly ButtonStyle ButtonBlue = new(Color.Hex("#6cc6ff"), Color.Hex("#2d7fe0"), Color.Hex("#1b5aad"), TextLight, Color.Hex("#164a90"));
    public static readonly ButtonStyle ButtonRed = new(Color.Hex("#ff8f7e"), Color.Hex("#e8453c"), Color.Hex("#a8281f"), TextLight, Color.Hex("#8a1f18"));
    public static readonly ButtonStyle ButtonPurple = new(Color.Hex("#c49bff"), Color.Hex("#8a55e8"), Color.Hex("#5a2fae"), TextLight, Color.Hex("#4a2590"));
    /// <summary>
    /// Unlike the other button styles this one has its own off-white label instead of TextLight, so
    /// changing TextLight leaves it as it is.
    /// </summary>
    public static readonly ButtonStyle ButtonGrey = new(Color.Hex("#d9dde4"), Color.Hex("#a3abb8"), Color.Hex("#6b7380"), Color.Hex("#f4f6f8"), Color.Hex("#5a626e"));

    // Shapes, in canvas units (the canvas is 1080 wide)
    public const float PanelRadius = 44f;
    /// <summary>
    /// These sizes are const, so the compiler copies them into the code that uses them; another
    /// assembly keeps the old number until it is rebuilt.
    /// </summary>
    public const float ButtonRadius = 34f;
    public const float SmallRadius = 18f;
    public const float ShadowOffset = 6f;
    public const float ShadowBlur = 8f;
    public const float OutlineWidth = 4f;
    /// <summary>Default label sizes for the text control.</summary>
    public const int TitleFontSize = 56, ButtonFontSize = 46, BodyFontSize = 38, SmallFontSize = 30;

    /// <summary>The seven maps, index 0 = map 1.</summary>
    public static readonly MapMood[] Maps =
    {
        new("Hawaii", Color.Hex("#3fb4f5"), Color.Hex("#bff0ff"), Color.Hex("#3fe0d8"), Color.Hex("#1fb3d0"), Color.Hex("#1582b8"), Color.Hex("#0d5590"), Color.Hex("#07305e"),
            Color.Hex("#f2d79a"), Color.Hex("#c9a865"), Color.Hex("#ff7aa8"), Color.Hex("#2f9e58")),
        new("Japan", Color.Hex("#8fb8f0"), Color.Hex("#ffdcea"), Color.Hex("#6cc8e8"), Color.Hex("#3a9ed2"), Color.Hex("#2574b4"), Color.Hex("#184c8a"), Color.Hex("#0c2a5a"),
            Color.Hex("#d8c7a8"), Color.Hex("#a8946f"), Color.Hex("#ffb7d0"), Color.Hex("#7a8fb8")),
        new("Sydney", Color.Hex("#2e9cf0"), Color.Hex("#a9dcff"), Color.Hex("#38b8e8"), Color.Hex("#1e90cc"), Color.Hex("#1466a8"), Color.Hex("#0e447e"), Color.Hex("#082652"),
            Color.Hex("#e6cf9a"), Color.Hex("#b89c62"), Color.Hex("#ffffff"), Color.Hex("#5a6f8a")),
        new("Thailand", Color.Hex("#58b8e0"), Color.Hex("#e8f5c8"), Color.Hex("#3ac9b0"), Color.Hex("#20a090"), Color.Hex("#157870"), Color.Hex("#0e5252"), Color.Hex("#083034"),
            Color.Hex("#c8b27a"), Color.Hex("#8e7a48"), Color.Hex("#ffb020"), Color.Hex("#2e8a3a")),
        new("North Pole ", Color.Hex("#6a8fd8"), Color.Hex("#e4f2ff"), Color.Hex("#9adcf0"), Color.Hex("#5ab0d8"), Color.Hex("#3a80b8"), Color.Hex("#22528a"), Color.Hex("#10285a"),
            Color.Hex("#e8f4ff"), Color.Hex("#a8c4dc"), Color.Hex("#7affc8"), Color.Hex("#f4fbff")),
        new("England", Color.Hex("#8e9cb8"), Color.Hex("#dfe3ea"), Color.Hex("#6fa8b8"), Color.Hex("#4a8498"), Color.Hex("#34637a"), Color.Hex("#22445a"), Color.Hex("#12263a"),
            Color.Hex("#b8ad98"), Color.Hex("#857a66"), Color.Hex("#d8463a"), Color.Hex("#5a6070")),
        new("France", Color.Hex("#f08a6a"), Color.Hex("#ffe2a8"), Color.Hex("#58b0b8"), Color.Hex("#3a8aa0"), Color.Hex("#286884"), Color.Hex("#1a4664"), Color.Hex("#0e2842"),
            Color.Hex("#c4a878"), Color.Hex("#8e764c"), Color.Hex("#ffcf5a"), Color.Hex("#6a4a6a")),
    };

    /// <summary>
    /// Blends towards a white that has the alpha of c, so only red, green and blue move and a
    /// see-through colour stays equally see-through. A t of 0 gives c and 1 gives white.
    /// </summary>
    public static Color Lighten(Color c, float t) => Color.Lerp(c, Color.White with { A = c.A }, t);
    /// <summary>
    /// Same blend towards black, again with the alpha of c. Plain Color.Black would pull a
    /// half-transparent colour towards the alpha of black as well.
    /// </summary>
    public static Color Darken(Color c, float t) => Color.Lerp(c, Color.Black with { A = c.A }, t);

    /// <summary>Hue in degrees, saturation and value 0..1.</summary>
    public static Color Hsv(float h, float s, float v, float a = 1f)
    {
        // Brings any finite hue into 0 to 360 and then counts it in sectors of 60 degrees. The
        // added 360 is needed because % keeps the sign in C#: -30 stays -30, becomes 330, and ends
        // as 5.5.
        h = ((h % 360f) + 360f) % 360f / 60f;
        int i = (int)h;
        // f is the position inside the sector; p is the lowest channel, q falls and t rises across
        // the sector. For hue 330 with s = v = 1, f is 0.5, p is 0, and q and t are both 0.5.
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        // Each sector gives v to its strongest channel and p to its weakest. Hue 330 is sector 5,
        // handled by the last arm, and gives (1, 0, 0.5), a pink.
        var (r, g, b) = i switch { 0 => (v, t, p), 1 => (q, v, p), 2 => (p, v, t), 3 => (p, q, v), 4 => (t, p, v), _ => (v, p, q) };
        // s, v and a are not clamped in this method, so callers should keep them within 0 to 1.
        return Color.FromFloats(r, g, b, a);
    }
}
