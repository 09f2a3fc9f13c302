/*
 * Builds fish pictures in code from a few proportions per body family. Build is the main path: it
 * looks the species up by id, gets a size from BodyLength, has Draw paint three equal canvases,
 * crops them to the rectangle UnionBounds finds and returns the pieces. Draw works back to front
 * with the body's centre as origin and the body length L as unit: fins and tail, then a separate
 * body layer with its pattern, then face and extras. Rays leave Draw early for DrawRay. Nothing is
 * kept between calls, and random marks come from fixed seeds, so the same id gives the same marks
 * in each frame.
 */
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Engine.Raster;
using static TidalCatch.Game.Art.ArtKit;

namespace TidalCatch.Game.Art;

/// <summary>
/// The 70 fish species, drawn from a per-species table of body family, colours, pattern and
/// extras. Every fish faces +x; three swim frames bend the tail; all frames share one size so
/// they swap in place.
/// </summary>
internal static class FishArt
{
    /// <summary>
    /// The family picks the proportions in ShapeOf and also switches many details in Draw, such as
    /// gills, mouth and eye height. Ray is the exception: it has no row in ShapeOf and is painted
    /// by DrawRay.
    /// </summary>
    internal enum Fam { Oval, Disc, Slim, Torpedo, Puffer, Grouper, Billfish, Angler, Shark, Ray, Flat, Eel, Sunfish, Dragon }
    /// <summary>
    /// DrawPattern paints these inside the body outline. Fade and None paint nothing there; Fade
    /// acts earlier, when Draw swaps the belly colour. DrawRay answers only to Shimmer, Dots and
    /// Back.
    /// </summary>
    internal enum Pat { None, Bands, Stripes, Spots, Dots, HStripe, Back, Tiger, Scales, Patches, EyeSpot, Mottled, Shimmer, Fade }
    /// <summary>
    /// Each value is a single bit so that a species can combine several with |, as the Monkfish
    /// does with Teeth and Lure (256 + 128 = 384). A new extra needs the next free power of two,
    /// 4096. Rays never reach the code that reads these flags.
    /// </summary>
    [Flags] internal enum Mod { None = 0, Barbels = 1, Wings = 2, Spiky = 4, Beak = 8, Lobed = 16, Scutes = 32, Crown = 64, Lure = 128, Teeth = 256, Trail = 512, BigEye = 1024, TailColor = 2048 }

    /// <summary>
    /// One row of the table below. The row's position is the fish's identity: it decides the size
    /// step through (id - 1) % 10 and seeds the random marks. Inserting or moving a row therefore
    /// changes the look of the fish that shift, so keep ten rows to a sea and the order fixed.
    /// </summary>
    internal readonly record struct Species(Fam Fam, string Main, string Second, Pat Pat, Mod Mod = Mod.None);

    /// <summary>Index = fish id - 1; names are in the collection table.</summary>
    internal static readonly Species[] Table =
    {
        // Hawaii
        new(Fam.Disc, "#ffd81f", "#fff4a0", Pat.Fade),                        // Yellow Tang
        new(Fam.Disc, "#fff3d0", "#222222", Pat.Bands, Mod.Trail),            // Moorish Idol
        new(Fam.Disc, "#d8c8a0", "#2a4a8a", Pat.Tiger),                       // Reef Triggerfish
        new(Fam.Disc, "#ffe14a", "#2a2a2a", Pat.EyeSpot),                     // Butterflyfish
        new(Fam.Oval, "#3fd0b0", "#ff7ab8", Pat.Scales, Mod.Beak),            // Parrotfish
        new(Fam.Slim, "#ff9a5a", "#ffe080", Pat.HStripe, Mod.Barbels),        // Goatfish
        new(Fam.Torpedo, "#6fa8e8", "#1d4a9a", Pat.Spots),                    // Bluefin Trevally
        new(Fam.Torpedo, "#2fc872", "#ffe030", Pat.Fade),                    // Mahi-Mahi
        new(Fam.Slim, "#3a7ad8", "#bfe0ff", Pat.Stripes),                     // Wahoo
        new(Fam.Sunfish, "#ffc83a", "#fff2a0", Pat.Shimmer),                  // Golden Sunfish
        // Japan
        new(Fam.Oval, "#ff6a6a", "#8fd8ff", Pat.Dots),                        // Red Sea Bream
        new(Fam.Torpedo, "#a8c0d0", "#f0e060", Pat.HStripe, Mod.Scutes),      // Horse Mackerel
        new(Fam.Slim, "#4a8ad8", "#d8ecff", Pat.Back, Mod.Wings),             // Flying Fish
        new(Fam.Torpedo, "#b8d0e0", "#f0c030", Pat.HStripe, Mod.TailColor),   // Striped Jack
        new(Fam.Puffer, "#e0d090", "#5a4a2a", Pat.Spots, Mod.Spiky),          // Pufferfish
        new(Fam.Slim, "#a08c68", "#5a4a30", Pat.Mottled, Mod.BigEye),         // Flathead
        new(Fam.Torpedo, "#c0ccd8", "#e0a040", Pat.HStripe),                  // Amberjack
        new(Fam.Oval, "#ff4a3a", "#ffb0a0", Pat.Fade, Mod.BigEye),            // Alfonsino
        new(Fam.Torpedo, "#203a7a", "#c8d8e8", Pat.Back, Mod.Scutes),         // Bluefin Tuna
        new(Fam.Oval, "#fff4f0", "#ff5a7a", Pat.Patches, Mod.Barbels),        // Sakura Koi
        // Sydney
        new(Fam.Oval, "#ff8a1f", "#ffffff", Pat.Bands),                       // Clownfish
        new(Fam.Grouper, "#3a7ae8", "#8ac8ff", Pat.Scales),                   // Blue Groper
        new(Fam.Dragon, "#e8b040", "#8ab840", Pat.Stripes),                   // Leafy Seadragon
        new(Fam.Oval, "#ff7a5a", "#a8e0ff", Pat.Dots),                        // Snapper
        new(Fam.Torpedo, "#d8e4ec", "#f0d020", Pat.HStripe, Mod.TailColor),   // Kingfish
        new(Fam.Grouper, "#b8c4c0", "#6a7a70", Pat.Back),                     // Barramundi
        new(Fam.Oval, "#c0b8a8", "#7a6a5a", Pat.Back),                        // Mulloway
        new(Fam.Shark, "#c89a5a", "#6a4a2a", Pat.Mottled, Mod.Barbels),       // Wobbegong
        new(Fam.Shark, "#8a96a8", "#5a6478", Pat.Spots, Mod.Teeth),           // Grey Nurse Shark
        new(Fam.Ray, "#a8e8ff", "#ff9ad8", Pat.Shimmer),                      // Opal Ray
        // Thailand
        new(Fam.Oval, "#ecebd6", "#2a2a2a", Pat.Spots),                       // Archerfish
        new(Fam.Oval, "#ff6a4a", "#fff0e0", Pat.Stripes, Mod.Spiky),          // Lionfish
        new(Fam.Grouper, "#3ab8a0", "#1a6a8a", Pat.Tiger),                    // Napoleon Wrasse
        new(Fam.Slim, "#a8b8c8", "#3a4a5a", Pat.Stripes, Mod.Teeth),          // Barracuda
        new(Fam.Slim, "#6a5a4a", "#f0e8d8", Pat.HStripe),                     // Cobia
        new(Fam.Grouper, "#7a8a5a", "#f0e060", Pat.Spots),                    // Giant Grouper
        new(Fam.Torpedo, "#8a98a8", "#2a3a4a", Pat.Back),                     // Giant Trevally
        new(Fam.Billfish, "#2a5ab8", "#8ad8ff", Pat.Stripes),                 // Sailfish
        new(Fam.Ray, "#2a3a5a", "#f0f4f8", Pat.Back),                         // Manta Ray
        new(Fam.Slim, "#3ad89a", "#d0ffe8", Pat.Scales, Mod.Barbels),         // Jade Arowana
        // North Pole
        new(Fam.Slim, "#8ab8c8", "#e8f4f8", Pat.Back),                        // Capelin
        new(Fam.Oval, "#9aa8b8", "#5a6878", Pat.Spots, Mod.Barbels),          // Polar Cod
        new(Fam.Oval, "#4a7a6a", "#ff7a5a", Pat.Fade),                        // Arctic Char
        new(Fam.Grouper, "#6a7888", "#2a3a4a", Pat.Stripes, Mod.Teeth),       // Wolffish
        new(Fam.Puffer, "#6ab0c8", "#2a6a8a", Pat.Dots),                      // Lumpsucker
        new(Fam.Eel, "#f0c0d4", "#ffffff", Pat.Fade, Mod.BigEye),             // Snailfish
        new(Fam.Flat, "#5a6a7a", "#8a9aaa", Pat.Mottled),                     // Greenland Halibut
        new(Fam.Ray, "#8a9ab0", "#d8e4f0", Pat.Dots),                         // Arctic Skate
        new(Fam.Shark, "#4a5868", "#7a8898", Pat.Mottled),                    // Greenland Shark
        new(Fam.Torpedo, "#7affc8", "#c08aff", Pat.Shimmer),                  // Aurora Salmon
        // England
        new(Fam.Torpedo, "#3a8aa8", "#1a2a3a", Pat.Tiger),                    // Mackerel
        new(Fam.Oval, "#a8b4c0", "#4a5a6a", Pat.Back, Mod.Spiky),             // Sea Bass
        new(Fam.Oval, "#5a7a5a", "#d8e0c8", Pat.HStripe),                     // Pollock
        new(Fam.Flat, "#a88a5a", "#ff7a2a", Pat.Dots),                        // Plaice
        new(Fam.Oval, "#a89a6a", "#5a4a2a", Pat.Spots, Mod.Barbels),          // Cod
        new(Fam.Disc, "#c8b890", "#2a2a2a", Pat.EyeSpot, Mod.Spiky),          // John Dory
        new(Fam.Flat, "#8a7a5a", "#5a4a3a", Pat.Mottled),                     // Turbot
        new(Fam.Eel, "#5a6a7a", "#a8b4c0", Pat.Back),                         // Conger Eel
        new(Fam.Shark, "#5a6470", "#8a94a0", Pat.None, Mod.BigEye),           // Basking Shark
        new(Fam.Slim, "#6a9a3a", "#e8e080", Pat.Spots, Mod.Crown),            // Crown Pike
        // France
        new(Fam.Slim, "#6a9ac8", "#e8f0f8", Pat.Back),                        // Sardine
        new(Fam.Slim, "#ff7a6a", "#ffd0c0", Pat.HStripe, Mod.Barbels),        // Red Mullet
        new(Fam.Oval, "#c0c8d0", "#ffd040", Pat.Back),                        // Dorade
        new(Fam.Grouper, "#e85a3a", "#8a2a1a", Pat.Mottled, Mod.Spiky),       // Rascasse
        new(Fam.Flat, "#9a8060", "#5a4a30", Pat.Mottled),                     // Sole
        new(Fam.Angler, "#8a7a6a", "#5a4a3a", Pat.Mottled, Mod.Teeth | Mod.Lure), // Monkfish
        new(Fam.Billfish, "#4a5a8a", "#c8d0e0", Pat.Back),                    // Swordfish
        new(Fam.Angler, "#3a3a5a", "#6affd8", Pat.None, Mod.Teeth | Mod.Lure | Mod.BigEye), // Anglerfish
        new(Fam.Oval, "#3a5a9a", "#f0f0f8", Pat.Dots, Mod.Lobed),             // Coelacanth
        new(Fam.Slim, "#6a6a7a", "#ffd040", Pat.Back, Mod.Scutes | Mod.Barbels | Mod.Crown), // Royal Sturgeon
    };

    /// <summary>
    /// Outline chosen by DrawTail. Fork, Lunate, Round and Truncate also get fin rays; the other
    /// three stay plain.
    /// </summary>
    private enum Tail { Fork, Lunate, Round, Truncate, Shark, Point, Clavus }
    /// <summary>
    /// Used for the fin above and the fin below alike: DrawDorsal mirrors the same outline by its
    /// side argument, so each kind has to look right both ways up.
    /// </summary>
    private enum Dorsal { None, Long, Tall, Low, Sickle, Spiky, Sail, Triangle, Small, Fringe }

    /// <summary>
    /// Len scales the body length itself; HTop, HBot, Peak, TailLen and Eye are fractions of that
    /// length. Ped is the share of the full body height left at the tail root, and Blunt, from 0 to
    /// 1, rounds the nose. For an oval of length 100 the back rises 22, the belly drops 19 and the
    /// highest point lies 10 ahead of the centre.
    /// </summary>
    private readonly record struct Shape(float Len, float HTop, float HBot, float Blunt, float Ped, float Peak,
        Tail Tail, float TailLen, Dorsal Dorsal, Dorsal Anal, float Eye);

    /// <summary>
    /// The last arm also serves Ray. Draw turns rays away before it asks for a shape, so for them
    /// only Len and TailLen of that arm count, through BodyLength.
    /// </summary>
    private static Shape ShapeOf(Fam f) => f switch
    {
        Fam.Oval => new(1.0f, .22f, .19f, .55f, .30f, .10f, Tail.Fork, .32f, Dorsal.Long, Dorsal.Small, .055f),
        Fam.Disc => new(.78f, .42f, .38f, .45f, .22f, .05f, Tail.Truncate, .26f, Dorsal.Tall, Dorsal.Tall, .062f),
        Fam.Slim => new(1.15f, .11f, .10f, .25f, .40f, .05f, Tail.Fork, .26f, Dorsal.Low, Dorsal.Low, .045f),
        Fam.Torpedo => new(1.0f, .18f, .16f, .45f, .16f, .12f, Tail.Lunate, .36f, Dorsal.Sickle, Dorsal.Sickle, .045f),
        Fam.Puffer => new(.78f, .34f, .36f, 1f, .34f, .0f, Tail.Round, .22f, Dorsal.Small, Dorsal.Small, .085f),
        Fam.Grouper => new(1.0f, .23f, .21f, .7f, .36f, .05f, Tail.Round, .28f, Dorsal.Spiky, Dorsal.Small, .045f),
        Fam.Billfish => new(1.0f, .15f, .14f, .4f, .14f, .15f, Tail.Lunate, .36f, Dorsal.Sail, Dorsal.Sickle, .04f),
        Fam.Angler => new(.88f, .30f, .30f, 1f, .30f, .18f, Tail.Round, .24f, Dorsal.Small, Dorsal.Small, .05f),
        Fam.Shark => new(1.15f, .14f, .12f, .30f, .18f, .15f, Tail.Shark, .36f, Dorsal.Triangle, Dorsal.Small, .03f),
        Fam.Flat => new(.9f, .34f, .34f, .9f, .26f, .0f, Tail.Round, .18f, Dorsal.Fringe, Dorsal.Fringe, .045f),
        Fam.Eel => new(1.45f, .075f, .075f, .6f, .55f, .1f, Tail.Point, .12f, Dorsal.Fringe, Dorsal.Fringe, .04f),
        Fam.Sunfish => new(.8f, .46f, .46f, .85f, .55f, .0f, Tail.Clavus, .12f, Dorsal.Tall, Dorsal.Tall, .05f),
        Fam.Dragon => new(1.05f, .12f, .12f, .2f, .35f, .1f, Tail.Point, .2f, Dorsal.Low, Dorsal.Low, .045f),
        _ => new(1f, .2f, .2f, .5f, .3f, 0, Tail.Fork, .3f, Dorsal.Long, Dorsal.Small, .05f),
    };

    /// <summary>
    /// Indexed by frame number. The middle entry has to stay 0, because frame 1 is the resting
    /// picture that Build reuses for the other pieces and that DrawAtRest draws. The outer two are
    /// mirror images, so the tail swings equally to both sides.
    /// </summary>
    private static readonly float[] TailAngles = { -0.24f, 0f, 0.24f };

    /// <summary>Body length in pixels (without tail and bill): bigger the deeper it lives on its map.</summary>
    internal static float BodyLength(int id, Fam fam)
    {
        // Ids count from 1 in groups of ten, so k is the place within the group, 0 to 9: ids 1, 11
        // and 21 all give 0, and id 38 gives 7.
        int k = (id - 1) % 10;
        var s = ShapeOf(fam);
        // Long shapes are capped so no fish grows past about 300 px with its tail and bill.
        float reach = 1.1f + s.TailLen + (fam == Fam.Billfish ? 0.5f : 0f);
        // Sailfish, id 38: k is 7, so the wish is (92 + 84) * 1.0 = 176. Its reach is 1.1 + 0.36 +
        // 0.5 = 1.96 body lengths, and 290 / 1.96 is about 148, so the cap wins. A tenth-place
        // sunfish wants 200 * 0.8 = 160, well under its cap of about 238, and keeps it.
        return MathF.Min((92f + k * 12f) * s.Len, 290f / reach);
    }

    /// <summary>One species at rest, its body <paramref name="length"/> long, centred on the canvas origin (the program's icon).</summary>
    internal static void DrawAtRest(RasterCanvas c, int id, float length) => Draw(c, Table[id - 1], length, TailAngles[1], 1, id);

    /// <summary>Frames 0..2 and the glow of one species, all cropped to one shared rectangle.</summary>
    /// <param name="withGlow">Special fish get a soft halo picture too; it is costly, so only they do.</param>
    public static ArtPiece[] Build(int id, bool withGlow = true)
    {
        // Ids start at 1 and the table at 0. An id outside 1 to 70 fails here with an index
        // exception, before any drawing.
        var sp = Table[id - 1];
        float L = BodyLength(id, sp.Fam);
        // The origin sits in the middle, so each side has 1.05 L + 20 pixels of room across and
        // 0.75 L + 20 up and down. The longest part, the billfish's bill, ends a full L from the
        // centre. Anything drawn further out than this would be cut off at the canvas edge.
        int w = (int)(L * 2.1f) + 40, h = (int)(L * 1.5f) + 40;
        var frames = new PixelImage[3];
        for (int f = 0; f < 3; f++)
        {
            // Each frame gets a fresh canvas, so the translation below starts from nothing each
            // time and does not add up over the loop.
            var (img, c) = New(w, h);
            c.Translate(w * 0.5f, h * 0.5f);
            Draw(c, sp, L, TailAngles[f], f, id);
            frames[f] = img;
        }
        // The bounds are taken over all three frames before any is cropped. Cropping each to its
        // own bounds would give different sizes and make the fish jump as the frames swap.
        var (ox, oy, cw, ch) = UnionBounds(frames, 10);
        // The pivot is worked out from the canvas centre, which is the body's centre, and not from
        // the middle of the crop. The crop is usually lopsided, since tail and bill reach out by
        // different amounts.
        var pivot = PivotOf(w * 0.5f, h * 0.5f, ox, oy, cw, ch);
        // Slots 0 to 2 are the swim frames, 3 and 4 the resting fish under two more paths, and 5
        // the glow when asked for. The chart copy is appended at the end, so its index is 6 with
        // the glow and 5 without.
        var result = new ArtPiece[withGlow ? 6 : 5];
        for (int f = 0; f < 3; f++) result[f] = Piece(ArtPaths.FishFrame(id, f), Crop(frames[f], ox, oy, cw, ch), pivot);
        // This piece and the next reuse the image object of frame 1 and make no copy, so a change
        // to its pixels would show in all three.
        result[3] = Piece(ArtPaths.Fish(id), result[1].Image, pivot);
        result[4] = Piece(ArtPaths.Collect(id), result[1].Image, pivot);
        if (withGlow) result[5] = Piece(ArtPaths.FishGlow(id), ImageEffects.Glow(result[1].Image, 9f, ArtStyle.Glow, 2.2f), pivot);
        if (!ArtPaths.IsChartFish(id)) return result;
        // The sea chart's small copy: its card shows a few of each sea's fish without the fish's own pages.
        var rest = result[1].Image;
        // The factor is held to 1, so a picture narrower than the chart width keeps its size and
        // is never enlarged. A 224 by 101 picture gives 0.5 and becomes 112 by 50, as the cast
        // drops the fraction. The lower limit of 1 below keeps a very flat picture from shrinking
        // to zero pixels.
        float k = MathF.Min(1f, ChartFishWidth / (float)rest.Width);
        var small = ImageEffects.Shrink(rest, Math.Max(1, (int)(rest.Width * k)), Math.Max(1, (int)(rest.Height * k)));
        // The scale handed on is measured from the width that came out, not taken from k, so it
        // includes the rounding. This copy is placed by Center instead of the pivot that the other
        // pieces share.
        return [.. result, Piece(ArtPaths.ChartFish(id), small, Center, default, small.Width / (float)rest.Width)];
    }

    /// <summary>Width of the chart's fish copies in pixels: the chart draws them at most about this wide.</summary>
    private const int ChartFishWidth = 112;

    /// <summary>
    /// Finds the smallest rectangle that holds each pixel with any alpha in any of the images,
    /// widened by pad. It needs at least one image, all of the same size, because width and height
    /// are read from the first alone, and at least one visible pixel among them.
    /// </summary>
    internal static (int X, int Y, int W, int H) UnionBounds(PixelImage[] imgs, int pad)
    {
        // The minima start past the far edge and the maxima before the near one, so the first
        // visible pixel replaces all four.
        int w = imgs[0].Width, h = imgs[0].Height, x0 = w, y0 = h, x1 = -1, y1 = -1;
        foreach (var img in imgs)
        {
            var px = img.Rgba;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    if (px[(y * w + x) * 4 + 3] != 0)
                    {
                        if (x < x0) x0 = x;
                        if (x > x1) x1 = x;
                        if (y < y0) y0 = y;
                        if (y > y1) y1 = y;
                    }
        }
        // The margin is clamped to the canvas so that the crop never asks for pixels outside it.
        x0 = Math.Max(0, x0 - pad); y0 = Math.Max(0, y0 - pad);
        x1 = Math.Min(w - 1, x1 + pad); y1 = Math.Min(h - 1, y1 + pad);
        // Both ends are inclusive, hence the + 1. Visible columns 30 to 170 on a canvas 200 wide,
        // padded by 10, become 20 to 180, which is 161 columns.
        return (x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>
    /// Paints one pose around the canvas's current origin, nose towards +x and y growing downwards,
    /// so heights above the midline are negative. The frame number must match the tail angle: it
    /// only drives the sway of the fins, while the angle moves the tail.
    /// </summary>
    private static void Draw(RasterCanvas c, Species sp, float L, float tailAngle, int frame, int id)
    {
        var main = Color.Hex(sp.Main);
        var second = Color.Hex(sp.Second);
        // A ray is seen from above and has no back, belly or side profile, so none of the shape
        // values, fins and extras below apply to it.
        if (sp.Fam == Fam.Ray) { DrawRay(c, sp, main, second, L, tailAngle); return; }

        var s = ShapeOf(sp.Fam);
        float ht = L * s.HTop, hb = L * s.HBot;
        var fin = sp.Pat == Pat.Shimmer ? Light(second, 0.2f) : Color.Lerp(main, second, 0.25f);
        // Replaces the blended fin colour, even a shimmering one, so that these two families have
        // fins close to their skin colour.
        if (sp.Fam == Fam.Angler || sp.Fam == Fam.Shark) fin = Dark(main, 0.1f);
        var finRim = Dark(fin, 0.38f);
        var rim = Dark(main, 0.45f);
        // The outline grows with the fish but never gets thinner than 2 pixels; the scaled value
        // takes over once L passes about 111.
        float rimW = MathF.Max(2f, L * 0.018f);
        // Gives -0.06, 0 and 0.06 for frames 0, 1 and 2, so the resting frame has no sway.
        float flutter = (frame - 1) * 0.06f;

        // Back fins (behind the body).
        DrawDorsal(c, s.Dorsal, sp, L, ht, -1, fin, finRim, rimW, flutter);
        // The lower fin gets the opposite sway, so the two fins lean in opposite directions in the
        // same frame.
        DrawDorsal(c, s.Anal, sp, L, hb, +1, fin, finRim, rimW, -flutter);
        var tailFill = sp.Mod.HasFlag(Mod.TailColor) ? second : fin;
        DrawTail(c, s, L, ht, hb, tailAngle, tailFill, Dark(tailFill, 0.38f), rimW);

        // Body on its own layer so the pattern stays inside it.
        var layer = new PixelImage(c.Width, c.Height);
        // Taking over the transform lets the layer use the same fish coordinates as the main
        // canvas.
        var lc = new RasterCanvas(layer) { Transform = c.Transform };
        var body = BodyPath(s, L, ht, hb, sp);
        var belly = Light(main, 0.55f);
        // This is the whole of the Fade pattern: the body gradient ends in the second colour
        // instead of a lightened main colour.
        if (sp.Pat == Pat.Fade) belly = second;
        lc.Fill(body, Paint.Linear(0, -ht, 0, hb,
            new GradientStop(0, Dark(main, 0.12f)), new GradientStop(0.45f, main), new GradientStop(1, belly)));
        // The body must be filled before this switch, since on an empty layer Atop would have
        // nothing to paint on.
        lc.Blend = BlendMode.Atop;
        DrawPattern(lc, sp, L, ht, hb, main, second, id);
        // Soft top light and a darker underside give the body volume.
        lc.FillEllipse(L * 0.05f, -ht * 0.45f, L * 0.38f, ht * 0.32f, A(Color.White, 0.28f));
        // Half the outline's width lies outside the fill, and Atop would drop that half, so normal
        // blending has to return before the stroke.
        lc.Blend = BlendMode.Over;
        lc.Stroke(body, rimW, rim);
        // The layer is as large as the canvas and its contents are already transformed, so it is
        // laid on at 0, 0 in pixels with no further shift.
        ImageEffects.DrawImage(c.Image, layer, 0, 0);

        // Front details.
        float nose = L * 0.5f;
        // The gill line and the pectoral fin are placed by multiples of this radius, so a bigger
        // eye pushes both back and they do not collide with it. Alfonsino, id 18, has L = 176 and
        // a radius of 176 * 0.055 * 1.45, about 14 pixels.
        float eyeR = L * s.Eye * (sp.Mod.HasFlag(Mod.BigEye) ? 1.45f : 1f);
        float eyeX = nose - L * (sp.Fam == Fam.Shark ? 0.14f : sp.Fam == Fam.Flat ? 0.2f : 0.16f) - eyeR * 0.3f;
        float eyeY = -ht * (sp.Fam == Fam.Flat ? 0.25f : 0.28f);
        if (sp.Fam is Fam.Slim or Fam.Eel or Fam.Dragon) eyeY = -ht * 0.2f;
        // Gill line.
        if (sp.Fam == Fam.Shark)
            for (int i = 0; i < 3; i++)
            {
                // Three slits, each 0.035 L further towards the tail than the one before.
                float gx = eyeX - L * 0.1f - i * L * 0.035f;
                c.StrokeLine(gx, -ht * 0.1f, gx - L * 0.015f, hb * 0.45f, rimW * 0.7f, A(rim, 0.7f));
            }
        else if (sp.Fam is not (Fam.Flat or Fam.Eel or Fam.Puffer))
            c.Stroke(new VectorPath().MoveTo(eyeX - eyeR * 2.2f, -ht * 0.55f).QuadTo(eyeX - eyeR * 3.6f, 0, eyeX - eyeR * 2.4f, hb * 0.6f), rimW * 0.8f, A(rim, 0.55f));

        // Pectoral fin, see-through over the body.
        float pfx = eyeX - eyeR * 3.2f, pfy = hb * 0.15f;
        // The long wing replaces the ordinary pectoral fin and does not use the flutter, so it
        // looks the same in all three frames.
        if (sp.Mod.HasFlag(Mod.Wings))
        {
            var wing = new VectorPath().MoveTo(pfx, pfy).CubicTo(pfx - L * 0.2f, pfy - L * 0.35f, pfx - L * 0.6f, pfy - L * 0.3f, pfx - L * 0.62f, pfy - L * 0.18f)
                .CubicTo(pfx - L * 0.45f, pfy - L * 0.08f, pfx - L * 0.2f, pfy, pfx, pfy + L * 0.02f).Close();
            c.Fill(wing, Paint.Linear(pfx, pfy, pfx - L * 0.6f, pfy - L * 0.3f, A(Light(second, 0.2f), 0.95f), A(Light(main, 0.3f), 0.8f)));
            c.Stroke(wing, rimW * 0.8f, finRim);
        }
        else if (sp.Fam is not (Fam.Flat or Fam.Eel))
        {
            // Length of the fin from its root. Lobed stretches it by 1.3, so a lobed oval has 0.13
            // * 1.3 = 0.169 L.
            float pl = L * (sp.Fam == Fam.Shark ? 0.2f : 0.13f) * (sp.Mod.HasFlag(Mod.Lobed) ? 1.3f : 1f);
            // The fin is drawn around its own root, so the origin moves there and turns. The
            // matching Restore is needed, or the mouth, eye and extras would be drawn shifted and
            // tilted.
            c.Save();
            c.Translate(pfx, pfy);
            // The three frames give 0.38, 0.5 and 0.62, a small paddling stroke around the resting
            // angle.
            c.Rotate(0.5f + flutter * 2f);
            var pec = sp.Fam == Fam.Shark
                ? new VectorPath().MoveTo(0, -pl * 0.15f).LineTo(-pl * 0.9f, pl * 0.9f).LineTo(-pl * 0.2f, pl * 0.25f).Close()
                : new VectorPath().MoveTo(0, 0).CubicTo(-pl * 0.3f, -pl * 0.45f, -pl, -pl * 0.35f, -pl * 1.05f, 0).CubicTo(-pl, pl * 0.3f, -pl * 0.3f, pl * 0.35f, 0, 0).Close();
            c.Fill(pec, A(Light(fin, 0.25f), sp.Fam == Fam.Shark ? 1f : 0.8f));
            c.Stroke(pec, rimW * 0.7f, A(finRim, 0.8f));
            c.Restore();
        }

        // Mouth.
        float mouthY = hb * (sp.Fam is Fam.Angler or Fam.Grouper ? 0.12f : 0.05f);
        // Shark mouths sit well below the midline, on the underside of the snout.
        if (sp.Fam == Fam.Shark) mouthY = hb * 0.55f;
        float mw = L * (sp.Fam is Fam.Angler ? 0.2f : sp.Fam is Fam.Grouper ? 0.1f : 0.05f);
        // The three mouth styles exclude each other and the beak is asked for first, so a beaked
        // fish gets neither the jaw nor the mouth curve.
        if (sp.Mod.HasFlag(Mod.Beak))
        {
            c.Fill(new VectorPath().MoveTo(nose - L * 0.07f, -ht * 0.2f).QuadTo(nose + L * 0.05f, -ht * 0.05f, nose - L * 0.02f, hb * 0.22f).LineTo(nose - L * 0.09f, hb * 0.1f).Close(), Color.Hex("#f8f4e8"));
            c.StrokeLine(nose - L * 0.085f, 0.0f, nose + L * 0.01f, 0.02f * L, rimW * 0.6f, rim);
        }
        else if (sp.Fam == Fam.Angler)
        {
            var jaw = new VectorPath().MoveTo(nose - mw, mouthY - L * 0.04f).QuadTo(nose - mw * 0.3f, mouthY + L * 0.1f, nose + L * 0.04f, mouthY - L * 0.04f);
            c.Stroke(jaw, rimW * 1.2f, Dark(main, 0.6f));
            for (int i = 0; i < 5; i++)
            {
                // The five teeth start 0.9 of the mouth width behind the nose and end just ahead
                // of it, points upwards from the lower jaw. They come with the family, as the
                // Teeth flag is read only in the branch below.
                float tx = nose - mw * 0.9f + i * mw * 0.24f;
                c.Fill(new VectorPath().MoveTo(tx - L * 0.012f, mouthY - L * 0.01f).LineTo(tx + L * 0.012f, mouthY - L * 0.01f).LineTo(tx, mouthY - L * 0.055f).Close(), Color.White);
            }
        }
        else
        {
            c.Stroke(new VectorPath().MoveTo(nose - mw - L * 0.01f, mouthY).QuadTo(nose - mw * 0.4f, mouthY + L * 0.02f, nose - L * 0.01f, mouthY - L * 0.005f), rimW * 0.8f, Dark(main, 0.55f));
            if (sp.Mod.HasFlag(Mod.Teeth))
                for (int i = 0; i < 3; i++)
                {
                    // The first tooth starts one mouth width behind the nose. For a shark that
                    // width is 0.05 L, so 4 widths plus 0.05 L put the teeth at 0.25, 0.225 and
                    // 0.2 L behind the nose, further under the head.
                    float tx = nose - mw * (sp.Fam == Fam.Shark ? 4f : 1f) + i * L * 0.025f + (sp.Fam == Fam.Shark ? -L * 0.05f : 0);
                    c.Fill(new VectorPath().MoveTo(tx, mouthY).LineTo(tx + L * 0.016f, mouthY).LineTo(tx + L * 0.008f, mouthY + L * 0.025f).Close(), Color.White);
                }
        }
        if (sp.Mod.HasFlag(Mod.Barbels))
        {
            c.Stroke(new VectorPath().MoveTo(nose - L * 0.04f, mouthY + L * 0.01f).QuadTo(nose - L * 0.02f, mouthY + L * 0.1f, nose - L * 0.1f, mouthY + L * 0.14f), rimW, Light(main, 0.2f));
            c.Stroke(new VectorPath().MoveTo(nose - L * 0.02f, mouthY + L * 0.01f).QuadTo(nose + L * 0.02f, mouthY + L * 0.09f, nose - L * 0.03f, mouthY + L * 0.15f), rimW, Light(main, 0.3f));
        }

        if (sp.Fam == Fam.Billfish)
        {
            // The tip lies half a body length past the nose. BodyLength adds the same 0.5 to its
            // reach for this family, so a longer bill has to be changed in both places, and in the
            // canvas width in Build.
            var bill = new VectorPath().MoveTo(nose - L * 0.02f, -ht * 0.12f).LineTo(nose + L * 0.5f, hb * 0.02f).LineTo(nose - L * 0.02f, hb * 0.16f).Close();
            c.Fill(bill, Paint.Linear(0, -ht * 0.12f, 0, hb * 0.16f, Dark(main, 0.1f), Light(main, 0.4f)));
            c.Stroke(bill, rimW * 0.8f, rim);
        }

        // Eye.
        c.FillCircle(eyeX, eyeY, eyeR, Color.White);
        c.StrokeCircle(eyeX, eyeY, eyeR, rimW * 0.7f, rim);
        // The pupil and its highlight are shifted forward, so the fish looks the way it swims. The
        // order matters, as each circle covers part of the one before.
        c.FillCircle(eyeX + eyeR * 0.18f, eyeY + eyeR * 0.05f, eyeR * 0.6f, Color.Hex("#1c2030"));
        c.FillCircle(eyeX + eyeR * 0.35f, eyeY - eyeR * 0.22f, eyeR * 0.22f, Color.White);

        // Extras.
        if (sp.Mod.HasFlag(Mod.Lure))
        {
            // The lure hangs ahead of the nose and above the back on a stalk from over the eye.
            // The glow fades to full transparency at its rim, which hides its edge, and is painted
            // first so that the small bright bulb stays crisp on top.
            float lx = nose + L * 0.12f, ly = -ht - L * 0.12f;
            c.Stroke(new VectorPath().MoveTo(eyeX, -ht * 0.9f).QuadTo(eyeX + L * 0.05f, -ht - L * 0.25f, lx, ly), rimW, Dark(main, 0.3f));
            c.FillCircle(lx, ly, L * 0.09f, Paint.Radial(lx, ly, L * 0.09f, A(second, 0.7f), A(second, 0f)));
            c.FillCircle(lx, ly, L * 0.035f, Light(second, 0.5f));
        }
        if (sp.Mod.HasFlag(Mod.Crown))
        {
            // The crown's base floats 0.04 L above the highest line of the back and is centred
            // almost over the eye. Its middle point rises 0.6 of its width, the outer two 0.45.
            float cx = eyeX - L * 0.02f, cy = -ht - L * 0.04f, cw = L * 0.16f;
            var crown = new VectorPath().MoveTo(cx - cw / 2, cy).LineTo(cx - cw / 2, cy - cw * 0.45f).LineTo(cx - cw / 4, cy - cw * 0.2f)
                .LineTo(cx, cy - cw * 0.6f).LineTo(cx + cw / 4, cy - cw * 0.2f).LineTo(cx + cw / 2, cy - cw * 0.45f).LineTo(cx + cw / 2, cy).Close();
            c.Fill(crown, Paint.Vertical(cy - cw * 0.6f, cy, ArtStyle.GoldLight, ArtStyle.Gold));
            c.Stroke(crown, rimW * 0.7f, ArtStyle.GoldDark);
            c.FillCircle(cx, cy - cw * 0.14f, cw * 0.07f, ArtStyle.Bad);
        }
        if (sp.Mod.HasFlag(Mod.Scutes))
            for (int i = 0; i < 7; i++)
            {
                // Seven small diamonds along the midline, from 0.42 L behind the centre to 0.09 L
                // behind it, so they stay on the rear half.
                float sx = -L * 0.42f + i * L * 0.055f;
                c.Fill(new VectorPath().MoveTo(sx, -ht * 0.02f).LineTo(sx + L * 0.02f, -ht * 0.1f).LineTo(sx + L * 0.04f, -ht * 0.02f).LineTo(sx + L * 0.02f, ht * 0.06f).Close(), A(second, 0.9f));
            }
        if (sp.Fam == Fam.Dragon)
        {
            var leaf = Color.Hex(sp.Second);
            for (int i = 0; i < 5; i++)
            {
                float lx = -L * 0.35f + i * L * 0.16f;
                // Even leaves grow up from the back and odd ones down from the belly: three above
                // and two below. The sign flips the whole leaf outline.
                float dir = (i & 1) == 0 ? -1 : 1;
                float ly = dir < 0 ? -ht * 0.8f : hb * 0.8f;
                var lf = new VectorPath().MoveTo(lx, ly).CubicTo(lx - L * 0.08f, ly + dir * L * 0.12f, lx + L * 0.02f, ly + dir * L * 0.22f, lx + L * 0.05f, ly + dir * L * 0.2f)
                    .CubicTo(lx + L * 0.06f, ly + dir * L * 0.1f, lx + L * 0.04f, ly + dir * L * 0.04f, lx, ly).Close();
                c.Fill(lf, A(leaf, 0.9f));
                c.Stroke(lf, rimW * 0.6f, Dark(leaf, 0.4f));
            }
        }
        if (sp.Mod.HasFlag(Mod.Trail))
        {
            // The same curve is stroked twice, a wide white line and then a thin cream one along
            // its middle, so both paths have to be changed together. Only the free end moves with
            // the flutter.
            c.Stroke(new VectorPath().MoveTo(L * 0.05f, -ht * 0.95f).CubicTo(-L * 0.05f, -ht * 1.6f, -L * 0.35f, -ht * 1.7f, -L * 0.65f + flutter * L, -ht * 1.55f), rimW * 1.6f, Color.White);
            c.Stroke(new VectorPath().MoveTo(L * 0.05f, -ht * 0.95f).CubicTo(-L * 0.05f, -ht * 1.6f, -L * 0.35f, -ht * 1.7f, -L * 0.65f + flutter * L, -ht * 1.55f), rimW * 0.5f, Color.Hex("#e8e0c8"));
        }
        // For the puffer alone the flag adds quills around the body. In the other families it can
        // only change the fins, in DrawDorsal.
        if (sp.Mod.HasFlag(Mod.Spiky) && sp.Fam == Fam.Puffer)
        {
            for (int i = 0; i < 16; i++)
            {
                float a = i / 16f * MathF.PI * 2;
                float ex = MathF.Cos(a) * L * 0.36f, ey = MathF.Sin(a) * L * 0.36f;
                // Leaves the face clear. Of the 16 directions, 22.5 degrees apart, those at 0 and
                // 22.5 either side of the nose give an x of 0.36 L and 0.33 L and are skipped; at
                // 45 degrees x is about 0.25 L, so 13 quills are drawn.
                if (ex > L * 0.3f) continue;
                c.StrokeLine(ex * 0.93f, ey * 0.93f, ex * 1.12f, ey * 1.12f, rimW * 0.9f, rim);
            }
        }
    }

    /// <summary>
    /// Traces the closed side view from the nose over the back to the tail root and home along the
    /// belly. The curves meet at the peak with level handles, so there is no kink there. Blunt
    /// should not exceed 1: the belly handle then lies at 0.05 hb + 0.95 hb = hb, just inside the
    /// height the gradient and the patterns count on.
    /// </summary>
    private static VectorPath BodyPath(Shape s, float L, float ht, float hb, Species sp)
    {
        float n = L * 0.5f, r = -L * 0.5f;
        // Half the height of the tail root. An oval with L = 100 has (22 + 19) * 0.30 * 0.5 = 6.15
        // above and below the midline.
        float ped = (ht + hb) * s.Ped * 0.5f;
        float px = L * s.Peak;
        float noseY = sp.Fam == Fam.Shark ? -ht * 0.1f : hb * 0.05f;
        float b = s.Blunt;
        var p = new VectorPath().MoveTo(n, noseY);
        p.CubicTo(n, noseY - ht * b * 0.95f, px + L * 0.22f * (0.6f + b), -ht, px, -ht);
        p.CubicTo(px - L * 0.3f, -ht, r + L * 0.16f, -ped * 1.1f, r, -ped);
        p.LineTo(r, ped);
        p.CubicTo(r + L * 0.16f, ped * 1.1f, px - L * 0.3f, hb, px, hb);
        p.CubicTo(px + L * 0.22f * (0.6f + b), hb, n, noseY + hb * b * 0.95f, n, noseY);
        return p.Close();
    }

    /// <summary>
    /// Fills, rays and outlines the tail in a space turned around its root, so it swings as if on a
    /// hinge. It is drawn before the body, which hides the joint.
    /// </summary>
    private static void DrawTail(RasterCanvas c, Shape s, float L, float ht, float hb, float angle, Color fill, Color rim, float rimW)
    {
        // The root lies 0.02 L inside the body's rear end, so no gap opens when the tail turns.
        float rx = -L * 0.5f + L * 0.02f;
        float tl = L * s.TailLen;
        // Half the tail's spread, taken from the taller side of the body. A torpedo of length 100
        // has 18 * 1.5 = 27.
        float th = MathF.Max(ht, hb) * (s.Tail == Tail.Lunate ? 1.5f : 1.1f);
        if (s.Tail == Tail.Point || s.Tail == Tail.Clavus) th = (ht + hb) * 0.5f;
        c.Save();
        c.Rotate(angle, rx, 0);
        var p = new VectorPath();
        // Uses 0.45 where BodyPath uses 0.5, so the tail's root is a little narrower than the
        // body's end and stays covered by it.
        float ped = (ht + hb) * s.Ped * 0.45f;
        switch (s.Tail)
        {
            case Tail.Fork:
                p.MoveTo(rx, -ped).CubicTo(rx - tl * 0.4f, -th * 0.6f, rx - tl * 0.8f, -th, rx - tl, -th * 1.05f)
                 .QuadTo(rx - tl * 0.75f, 0, rx - tl, th * 1.05f)
                 .CubicTo(rx - tl * 0.8f, th, rx - tl * 0.4f, th * 0.6f, rx, ped).Close();
                break;
            case Tail.Lunate:
                p.MoveTo(rx, -ped).CubicTo(rx - tl * 0.3f, -th * 0.3f, rx - tl * 0.7f, -th * 0.9f, rx - tl, -th)
                 .QuadTo(rx - tl * 0.45f, 0, rx - tl, th)
                 .CubicTo(rx - tl * 0.7f, th * 0.9f, rx - tl * 0.3f, th * 0.3f, rx, ped).Close();
                break;
            case Tail.Round:
                p.MoveTo(rx, -ped).CubicTo(rx - tl * 0.5f, -th * 0.9f, rx - tl * 1.1f, -th * 0.8f, rx - tl * 1.1f, 0)
                 .CubicTo(rx - tl * 1.1f, th * 0.8f, rx - tl * 0.5f, th * 0.9f, rx, ped).Close();
                break;
            case Tail.Truncate:
                p.MoveTo(rx, -ped).LineTo(rx - tl * 0.9f, -th * 0.75f).QuadTo(rx - tl * 1.05f, 0, rx - tl * 0.9f, th * 0.75f).LineTo(rx, ped).Close();
                break;
            // The lopsided tail: the upper lobe rises to twice th while the lower one stops at 0.9
            // th.
            case Tail.Shark:
                p.MoveTo(rx, -ped).CubicTo(rx - tl * 0.4f, -th * 0.8f, rx - tl * 0.8f, -th * 1.7f, rx - tl * 1.05f, -th * 2.0f)
                 .QuadTo(rx - tl * 0.7f, -th * 0.2f, rx - tl * 0.55f, th * 0.2f)
                 .LineTo(rx - tl * 0.5f, th * 0.9f).QuadTo(rx - tl * 0.2f, th * 0.4f, rx, ped).Close();
                break;
            // Tapers from the root alone; the spread th plays no part in this outline.
            case Tail.Point:
                p.MoveTo(rx, -ped).QuadTo(rx - tl * 0.6f, -ped * 0.6f, rx - tl * 1.2f, 0).QuadTo(rx - tl * 0.6f, ped * 0.6f, rx, ped).Close();
                break;
            // A broad rounded rudder that starts further inside the body and at nearly full
            // height, with no narrow stalk.
            case Tail.Clavus:
                p.MoveTo(rx + L * 0.04f, -th * 0.9f).CubicTo(rx - tl * 0.6f, -th * 0.8f, rx - tl * 0.9f, -th * 0.3f, rx - tl * 0.8f, 0)
                 .CubicTo(rx - tl * 0.9f, th * 0.3f, rx - tl * 0.6f, th * 0.8f, rx + L * 0.04f, th * 0.9f).Close();
                break;
        }
        // The gradient runs from root to tip along the unturned tail and swings with it. The rays
        // that follow fan out from 0.3 of the root height to 0.3 of the spread per step, and the
        // outline comes last, over their ends.
        c.Fill(p, Paint.Linear(rx, 0, rx - tl, 0, Light(fill, 0.1f), Dark(fill, 0.08f)));
        // Fin rays.
        if (s.Tail is Tail.Fork or Tail.Lunate or Tail.Round or Tail.Truncate)
            for (int i = -2; i <= 2; i++)
                c.StrokeLine(rx - tl * 0.1f, i * ped * 0.3f, rx - tl * 0.8f, i * th * 0.3f, rimW * 0.5f, A(rim, 0.35f));
        c.Stroke(p, rimW, rim);
        c.Restore();
    }

    /// <summary>Dorsal (side -1, above) or anal/ventral (side +1, below) fin.</summary>
    private static void DrawDorsal(RasterCanvas c, Dorsal kind, Species sp, float L, float h, int side, Color fill, Color rim, float rimW, float flutter)
    {
        if (kind == Dorsal.None) return;
        // The fin's root sits at 0.8 of the body height, inside the outline, and the body painted
        // afterwards covers its lower edge. Offsets multiplied by sgn point away from the body on
        // both sides, so one outline serves back and belly.
        float y = side * h * 0.8f;
        float sgn = side;
        var p = new VectorPath();
        switch (kind)
        {
            case Dorsal.Long:
                p.MoveTo(L * 0.2f, y).CubicTo(L * 0.1f, y + sgn * L * 0.16f, -L * 0.2f, y + sgn * L * 0.14f, -L * 0.36f, y + sgn * L * 0.03f).LineTo(-L * 0.3f, y * 0.8f).Close();
                break;
            case Dorsal.Tall:
                p.MoveTo(L * 0.15f, y).CubicTo(L * 0.05f, y + sgn * L * 0.32f, -L * 0.2f, y + sgn * L * 0.42f, -L * 0.42f + flutter * L, y + sgn * L * 0.34f)
                 .CubicTo(-L * 0.35f, y + sgn * L * 0.1f, -L * 0.35f, y, -L * 0.3f, y * 0.6f).Close();
                break;
            case Dorsal.Low:
                p.MoveTo(-L * 0.05f, y).QuadTo(-L * 0.18f, y + sgn * L * 0.1f, -L * 0.34f, y + sgn * L * 0.05f).LineTo(-L * 0.34f, y * 0.7f).Close();
                break;
            case Dorsal.Sickle:
                p.MoveTo(L * 0.12f, y).CubicTo(L * 0.02f, y + sgn * L * 0.1f, -L * 0.05f, y + sgn * L * 0.22f, -L * 0.12f + flutter * L, y + sgn * L * 0.26f)
                 .QuadTo(-L * 0.06f, y + sgn * L * 0.06f, -L * 0.1f, y * 0.85f).Close();
                break;
            // A Spiky fish's small fins share this outline. The guarded label has to stand ahead
            // of the plain Small case further down. A Pufferfish gets spines above and below,
            // while a Lionfish, whose upper fin is Long, gets them only below.
            case Dorsal.Spiky:
            case Dorsal.Small when sp.Mod.HasFlag(Mod.Spiky):
            {
                int n = 7;
                float x0 = L * 0.2f, x1 = -L * 0.32f;
                // Among the table's rows only the Lionfish is both oval and striped, so it alone
                // has these spines at double length and more.
                float tall = L * (sp.Fam == Fam.Oval && sp.Pat == Pat.Stripes ? 0.3f : 0.14f);
                p.MoveTo(x0, y);
                for (int i = 0; i <= n; i++)
                {
                    // Goes from 0 at the front spine to 1 at the last, giving eight spines whose
                    // height falls evenly to half. Between two spines the edge dips to 0.45 of the
                    // height, and the last one has no dip after it.
                    float t = i / (float)n;
                    float x = x0 + (x1 - x0) * t;
                    float hh = tall * (1 - 0.5f * t);
                    p.LineTo(x - L * 0.01f + flutter * L * 0.3f, y + sgn * hh);
                    if (i < n) p.LineTo(x + (x1 - x0) / n * 0.5f, y + sgn * hh * 0.45f);
                }
                p.LineTo(x1, y * 0.8f).Close();
                break;
            }
            case Dorsal.Sail:
                p.MoveTo(L * 0.32f, y).CubicTo(L * 0.2f, y + sgn * L * 0.55f, -L * 0.15f, y + sgn * L * 0.5f, -L * 0.32f + flutter * L, y + sgn * L * 0.25f)
                 .LineTo(-L * 0.3f, y * 0.8f).Close();
                break;
            case Dorsal.Triangle:
                p.MoveTo(L * 0.12f, y).QuadTo(L * 0.0f, y + sgn * L * 0.12f, -L * 0.06f + flutter * L * 0.5f, y + sgn * L * 0.26f)
                 .QuadTo(-L * 0.06f, y + sgn * L * 0.08f, -L * 0.14f, y * 0.9f).Close();
                break;
            case Dorsal.Small:
                p.MoveTo(-L * 0.02f, y).QuadTo(-L * 0.1f, y + sgn * L * 0.12f, -L * 0.22f, y + sgn * L * 0.07f).LineTo(-L * 0.2f, y * 0.7f).Close();
                break;
            case Dorsal.Fringe:
            {
                // How far the fringe stands out past the body; an eel's is narrower.
                float ext = L * (sp.Fam == Fam.Eel ? 0.05f : 0.07f);
                p.MoveTo(L * 0.32f, y * 0.7f);
                int n = 10;
                for (int i = 0; i <= n; i++)
                {
                    float t = i / (float)n;
                    float x = L * 0.32f - t * L * 0.8f;
                    // A flattened arch that follows the body's curve: about 0.31 at both ends and
                    // 1 in the middle. Without it the fringe would stand away from the tapering
                    // head and tail.
                    float env = MathF.Sin(MathF.PI * (0.1f + 0.8f * t));
                    // The body's height under the arch plus a wavy rim. The flutter shifts the
                    // wave's phase by up to 1.2 either way, so the ripple seems to run along the
                    // fin.
                    float yy = side * (h * env * 0.95f + ext * (1 + 0.3f * MathF.Sin(t * 13 + flutter * 20)));
                    p.LineTo(x, yy);
                }
                p.LineTo(-L * 0.48f, 0).Close();
                break;
            }
        }
        c.Fill(p, A(fill, 0.95f));
        c.Stroke(p, rimW * 0.8f, rim);
    }

    /// <summary>
    /// Expects a canvas that already holds the body and blends Atop. Many shapes run far past the
    /// outline, up to a full L, and rely on that blending to trim them.
    /// </summary>
    private static void DrawPattern(RasterCanvas c, Species sp, float L, float ht, float hb, Color main, Color second, int id)
    {
        // The seed depends on the id alone, so the marks stay put while the frames change. The
        // order and number of draws count as well: one more call in a loop moves the marks that
        // follow.
        var rnd = new SeededRandom(id * 7919);
        switch (sp.Pat)
        {
            case Pat.Bands:
                for (int i = 0; i < 3; i++)
                {
                    // Three upright bands at 0.26, -0.04 and -0.34 L. The darker one is 0.11 L
                    // wide and the coloured one on top 0.08 L, which leaves an edge of 0.015 L on
                    // each side.
                    float x = L * (0.26f - i * 0.3f);
                    var band = new VectorPath().AddRoundRect(x - L * 0.055f, -L, L * 0.11f, 2 * L, L * 0.04f);
                    c.Fill(band, A(Dark(second, 0.75f), 0.9f));
                    c.Fill(new VectorPath().AddRoundRect(x - L * 0.04f, -L, L * 0.08f, 2 * L, L * 0.03f), second);
                }
                break;
            case Pat.Stripes:
                for (int i = 0; i < 7; i++)
                {
                    // Seven stripes from 0.3 L back to -0.42 L, bowed towards the tail in the
                    // middle.
                    float x = L * (0.3f - i * 0.12f);
                    c.Fill(new VectorPath().MoveTo(x, -L).QuadTo(x - L * 0.06f, 0, x, L).LineTo(x + L * 0.04f, L).QuadTo(x - L * 0.02f, 0, x + L * 0.04f, -L).Close(), A(second, 0.8f));
                }
                break;
            case Pat.Spots:
                for (int i = 0; i < 14; i++)
                {
                    // The x range ends at 0.3 L and the y range at half the belly's depth, which
                    // keeps spot centres off the snout and the lowest part of the belly.
                    float x = rnd.RandFloat(-L * 0.45f, L * 0.3f), y = rnd.RandFloat(-ht * 0.9f, hb * 0.5f);
                    c.FillCircle(x, y, rnd.RandFloat(L * 0.018f, L * 0.04f), A(second, 0.85f));
                }
                break;
            case Pat.Dots:
                for (int i = 0; i < 18; i++)
                {
                    float x = rnd.RandFloat(-L * 0.45f, L * 0.35f), y = rnd.RandFloat(-ht * 0.9f, hb * 0.3f);
                    c.FillCircle(x, y, L * 0.016f, A(second, 0.95f));
                }
                break;
            case Pat.HStripe:
                c.Fill(new VectorPath().MoveTo(L * 0.5f, -ht * 0.05f).QuadTo(0, -ht * 0.3f, -L * 0.55f, -ht * 0.05f).LineTo(-L * 0.55f, ht * 0.12f).QuadTo(0, -ht * 0.05f, L * 0.5f, ht * 0.15f).Close(), A(second, 0.9f));
                break;
            case Pat.Back:
                // Two gradients shade the body from both edges: the dark one fades out close to
                // the midline, and the second colour starts from nothing at the midline and is
                // strongest at the belly.
                c.FillRect(-L, -ht * 1.2f, 2 * L, ht * 1.1f, Paint.Vertical(-ht, -ht * 0.05f, A(Dark(main, 0.3f), 0.9f), A(Dark(main, 0.3f), 0f)));
                c.FillRect(-L, 0, 2 * L, hb * 1.2f, Paint.Vertical(0, hb, A(second, 0f), A(second, 0.85f)));
                break;
            case Pat.Tiger:
                for (int i = 0; i < 8; i++)
                {
                    // Eight wavy strokes that start above the back and stop just short of the
                    // midline, so the belly stays plain.
                    float x = L * (0.3f - i * 0.1f);
                    c.Stroke(new VectorPath().MoveTo(x, -ht * 1.1f).CubicTo(x - L * 0.06f, -ht * 0.7f, x + L * 0.05f, -ht * 0.4f, x - L * 0.03f, -ht * 0.05f), L * 0.025f, A(second, 0.85f));
                }
                break;
            case Pat.Scales:
            {
                float sz = L * 0.07f;
                var ink = A(Dark(main, 0.35f), 0.45f);
                // Rows lie 0.8 of a scale apart, so the arcs overlap. The parity of a row number
                // worked out from y decides whether a row starts half a scale further on, which
                // gives the brick-like offset. Columns stop at 0.3 L to leave the head bare.
                for (float y = -ht; y < hb; y += sz * 0.8f)
                    for (float x = -L * 0.5f + ((int)((y + ht) / (sz * 0.8f)) % 2) * sz * 0.5f; x < L * 0.3f; x += sz)
                        c.Stroke(new VectorPath().AddArc(x, y, sz * 0.5f, -MathF.PI / 2, MathF.PI / 2), L * 0.008f, ink);
                c.FillRect(-L, 0, 2 * L, hb * 1.2f, Paint.Vertical(0, hb, A(second, 0f), A(second, 0.5f)));
                break;
            }
            case Pat.Patches:
                for (int i = 0; i < 4; i++)
                {
                    // Patch centres stay on or above the midline, so the belly is mostly left in
                    // the main colour.
                    float x = rnd.RandFloat(-L * 0.4f, L * 0.25f), y = rnd.RandFloat(-ht * 0.8f, 0);
                    c.FillEllipse(x, y, rnd.RandFloat(L * 0.08f, L * 0.14f), rnd.RandFloat(L * 0.06f, L * 0.1f), second);
                }
                break;
            case Pat.EyeSpot:
                // The slanted bar covers about 0.24 to 0.34 L at the midline. On a disc fish the
                // eye's centre is near 0.32 L, so the bar passes behind it; the eye is painted
                // later and stays visible. The ring around the rear spot covers 0.09 to 0.11 L,
                // leaving a thin gap outside the 0.08 L spot.
                c.Fill(new VectorPath().MoveTo(L * 0.28f, -L).LineTo(L * 0.38f, -L).LineTo(L * 0.3f, L).LineTo(L * 0.2f, L).Close(), A(second, 0.9f));
                c.FillCircle(-L * 0.12f, -ht * 0.05f, L * 0.08f, A(second, 0.95f));
                c.StrokeCircle(-L * 0.12f, -ht * 0.05f, L * 0.1f, L * 0.02f, A(Color.White, 0.9f));
                break;
            case Pat.Mottled:
                for (int i = 0; i < 22; i++)
                {
                    // Position, both radii and opacity are all drawn at random, five values per
                    // blotch, so that overlaps look uneven.
                    float x = rnd.RandFloat(-L * 0.5f, L * 0.45f), y = rnd.RandFloat(-ht, hb);
                    c.FillEllipse(x, y, rnd.RandFloat(L * 0.02f, L * 0.06f), rnd.RandFloat(L * 0.015f, L * 0.04f), A(second, rnd.RandFloat(0.35f, 0.7f)));
                }
                break;
            case Pat.Shimmer:
                c.FillRect(-L, -L, 2 * L, 2 * L, Paint.Linear(-L * 0.5f, -ht, L * 0.5f, hb,
                    new GradientStop(0, A(second, 0.75f)), new GradientStop(0.5f, A(Color.White, 0.2f)), new GradientStop(1, A(ArtStyle.Glow, 0.6f))));
                for (int i = 0; i < 6; i++)
                {
                    float x = rnd.RandFloat(-L * 0.4f, L * 0.3f), y = rnd.RandFloat(-ht * 0.7f, hb * 0.5f);
                    c.Fill(new VectorPath().AddStar(x, y, 4, L * 0.04f, L * 0.012f), A(Color.White, 0.9f));
                }
                break;
            // Nothing to paint: Fade was already done by the belly colour in Draw.
            case Pat.Fade:
            case Pat.None:
                break;
        }
    }

    /// <summary>Rays are seen from above: a wide diamond with the whip tail trailing behind.</summary>
    private static void DrawRay(RasterCanvas c, Species sp, Color main, Color second, float L, float tailAngle)
    {
        // Both are half measures: w from the centre towards the nose, span from the centre to a
        // wing tip.
        float w = L * 0.5f, span = L * 0.5f;
        var rim = Dark(main, 0.45f);
        float rimW = MathF.Max(2f, L * 0.018f);
        c.Save();
        // Turns the whip around the point where it leaves the body. It is drawn first, so the body
        // covers its root.
        c.Rotate(tailAngle * 0.6f, -w * 0.6f, 0);
        c.Stroke(new VectorPath().MoveTo(-w * 0.6f, 0).QuadTo(-w * 1.3f, tailAngle * L, -w * 1.6f, tailAngle * L * 0.5f), rimW * 1.4f, Dark(main, 0.2f));
        c.Restore();
        // Lengthens one wing while it shortens the other, which reads as a wing beat from above.
        // In frame 2 it is 0.24 * 0.35 = 0.084, giving 1.084 and 0.916 of the span; frame 0 swaps
        // the two.
        float flap = tailAngle * 0.35f;
        var body = new VectorPath().MoveTo(w * 0.95f, 0)
            .CubicTo(w * 0.7f, -span * 0.3f, w * 0.2f, -span * (0.9f + flap), -w * 0.05f, -span * (1f + flap))
            .CubicTo(-w * 0.1f, -span * 0.6f, -w * 0.4f, -span * 0.2f, -w * 0.65f, 0)
            .CubicTo(-w * 0.4f, span * 0.2f, -w * 0.1f, span * 0.6f, -w * 0.05f, span * (1f - flap))
            .CubicTo(w * 0.2f, span * (0.9f - flap), w * 0.7f, span * 0.3f, w * 0.95f, 0).Close();
        // As in Draw, a layer of its own keeps the pattern off the tail, and the outline waits
        // until blending is back to Over.
        var layer = new PixelImage(c.Width, c.Height);
        var lc = new RasterCanvas(layer) { Transform = c.Transform };
        lc.Fill(body, Paint.Radial(w * 0.2f, 0, span, Light(main, 0.25f), main));
        lc.Blend = BlendMode.Atop;
        // Seeded from the colour's value: a string's hash code changes from one process to the next.
        var rnd = new SeededRandom(Color.Hex(sp.Main).GetHashCode() & 0xffff);
        // Rays have their own small set of patterns, since those in DrawPattern are measured from
        // back and belly heights that a ray lacks. A ray with any other pattern keeps just the
        // gradient.
        if (sp.Pat == Pat.Shimmer)
            lc.FillRect(-L, -L, 2 * L, 2 * L, Paint.Linear(-w, -span, w, span, A(second, 0.7f), A(ArtStyle.Glow, 0.5f)));
        else if (sp.Pat == Pat.Dots)
            for (int i = 0; i < 16; i++) lc.FillCircle(rnd.RandFloat(-w * 0.4f, w * 0.6f), rnd.RandFloat(-span * 0.7f, span * 0.7f), L * 0.018f, A(second, 0.9f));
        else if (sp.Pat == Pat.Back)
            lc.FillEllipse(w * 0.35f, 0, w * 0.22f, span * 0.5f, A(second, 0.35f));
        lc.Blend = BlendMode.Over;
        lc.Stroke(body, rimW, rim);
        ImageEffects.DrawImage(c.Image, layer, 0, 0);
        // Head lobes, eyes on top.
        if (sp.Pat == Pat.Back)
        {
            // The two head lobes come with the Back pattern alone and are mirror images across the
            // midline, so change them as a pair.
            c.Fill(new VectorPath().MoveTo(w * 0.85f, -span * 0.12f).QuadTo(w * 1.15f, -span * 0.2f, w * 1.1f, -span * 0.05f).Close(), main);
            c.Fill(new VectorPath().MoveTo(w * 0.85f, span * 0.12f).QuadTo(w * 1.15f, span * 0.2f, w * 1.1f, span * 0.05f).Close(), main);
        }
        // Runs for -1 and 1 only, putting one eye on each side of the midline. The highlights are
        // both shifted towards -y, so the light seems to fall from one side.
        for (int s = -1; s <= 1; s += 2)
        {
            float ex = w * 0.55f, ey = s * span * 0.12f, er = L * 0.035f;
            c.FillCircle(ex, ey, er, Color.White);
            c.FillCircle(ex + er * 0.2f, ey, er * 0.6f, Color.Hex("#1c2030"));
            c.FillCircle(ex + er * 0.35f, ey - er * 0.25f, er * 0.2f, Color.White);
        }
        c.Stroke(new VectorPath().MoveTo(w * 0.8f, -span * 0.05f).QuadTo(w * 0.88f, 0, w * 0.8f, span * 0.05f), rimW * 0.7f, rim);
    }
}
