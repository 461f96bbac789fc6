/*
 * Turns a transition type into the resource path of the pattern that shapes a screen wipe.
 * Crossveil.SetTexture looks the type up here at the start of each accepted fade, joins the folder
 * and the name, and keeps the texture only if it exists. A type with no entry, or a name with no
 * texture behind it, leaves the pattern null; the fade still runs and calls its actions, but the
 * shader covers the picture evenly. The table holds only strings, so no texture is loaded by
 * building it.
 */
namespace SunsideDock.Game.Presentation;

/// <summary>The pattern texture of each <see cref="TransitionType"/>, by name under the resource folder <see cref="Folder"/>.</summary>
public static class TransitionList
{
    /// <summary>Where the pattern textures live; a type's resource path is this followed by its name.</summary>
    public const string Folder = "Transitions/";

    /// <summary>
    /// The names are written out because they can't be derived from the enum members: capitals vary
    /// (Dots_center, Squares_ToCenter), and so does spelling, as in CheckBoard_TopToBottom beside
    /// CheckerBoard_BottomToTop. Change a name only together with its texture, since a mismatch
    /// raises no error in SetTexture and shows only as a plain fade. For example,
    /// HEXAGONS_TOPTOBOTTOM gives "Hexagons_TopToBottom" and so the path
    /// "Transitions/Hexagons_TopToBottom". The entries use indexer syntax, so a type listed twice
    /// would not throw: the later name would silently replace the earlier one.
    /// </summary>
    public static readonly IReadOnlyDictionary<TransitionType, string> TRANSITIONS = new Dictionary<TransitionType, string>
    {
        [TransitionType.DOTS] = "Dots",
        [TransitionType.DOTS_CENTER] = "Dots_center",
        [TransitionType.HAIR] = "Hair",
        [TransitionType.FADE_RIGHTTOLEFT] = "Fade_RightToLeft",
        [TransitionType.BENTSPLIT_HORIZONTAL] = "BentSplit_horizontal",
        [TransitionType.FADE_LEFTTORIGHT] = "Fade_LeftToRight",
        [TransitionType.CIRCLE_BOTTOMRIGHT] = "Circle_BottomRight",
        [TransitionType.BENTSPLIT_VERTICAL] = "BentSplit_vertical",
        [TransitionType.CHECKERBOARD_CIRCULAR] = "CheckerBoard_Circular",
        [TransitionType.CIRCLE_BOTTOMLEFT] = "Circle_BottomLeft",
        [TransitionType.FADE_BOTTOMLEFTTOTOPRIGHT] = "Fade_BottomLeftToTopRight",
        [TransitionType.CIRCLEPINHOLE] = "CirclePinhole",
        [TransitionType.CIRCLE_TOPLEFT] = "Circle_TopLeft",
        [TransitionType.CHECKBOARD_TOPTOBOTTOM] = "CheckBoard_TopToBottom",
        [TransitionType.CHECKERBOARD_BOTTOMTOTOP] = "CheckerBoard_BottomToTop",
        [TransitionType.FADE_TOPTOBOTTOM] = "Fade_TopToBottom",
        [TransitionType.FADE_BOTTOMTOTOP] = "Fade_BottomToTop",
        [TransitionType.BARS_VERTICAL] = "Bars_Vertical",
        [TransitionType.ARC] = "Arc",
        [TransitionType.CLAWS] = "Claws",
        [TransitionType.BARS_HORIZONTAL] = "Bars_Horizontal",
        [TransitionType.EGGSHELL] = "EggShell",
        [TransitionType.DIAMONDS_HORIZONTAL] = "Diamonds_horizontal",
        [TransitionType.PIXELART_THING] = "PixelArt_thing",
        [TransitionType.TWIGS] = "Twigs",
        [TransitionType.STRIPES_RANDOM] = "Stripes_Random",
        [TransitionType.SWIPES_HORIZONTAL] = "Swipes_horizontal",
        [TransitionType.STRINGTHEORY] = "StringTheory",
        [TransitionType.PAINT] = "Paint",
        [TransitionType.HAIR_THICK] = "Hair_Thick",
        [TransitionType.SPLITBLOB] = "SplitBlob",
        [TransitionType.SPHERES] = "Spheres",
        [TransitionType.SKULL] = "Skull",
        [TransitionType.KALIDESCOPE] = "Kalidescope",
        [TransitionType.TWIRL] = "Twirl",
        [TransitionType.MESSY] = "Messy",
        [TransitionType.SQUIGGLES] = "Squiggles",
        [TransitionType.SQUARES] = "Squares",
        [TransitionType.STAR] = "Star",
        [TransitionType.STAR_INVERTED] = "Star_inverted",
        [TransitionType.TRIANGLES] = "Triangles",
        [TransitionType.HEXAGONS_TOPTOBOTTOM] = "Hexagons_TopToBottom",
        [TransitionType.HEXAGONS_BOTTOMTOTOP] = "Hexagons_BottomToTop",
        [TransitionType.WAVE] = "Wave",
        [TransitionType.SQUARES_TOCENTER] = "Squares_ToCenter",
        [TransitionType.SQUARES_FROMCENTER] = "Squares_FromCenter",
        [TransitionType.PIXELART_SWIRL] = "PixelArt_Swirl",
        [TransitionType.PIXELART_SWIPE] = "PixelArt_swipe",
        [TransitionType.PIXELART_SLIDERS] = "PixelArt_sliders",
        [TransitionType.PIXELART_SQUARE] = "PixelArt_Square",
    };
}
