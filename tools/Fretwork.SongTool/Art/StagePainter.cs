/*
 * Draws one PNG for each song from code alone. WriteAll picks a scene by song id, lets it paint,
 * lays StageFloor over the result and encodes the bitmap. Scenes paint from back to front, so the
 * order of calls decides what hides what: sky first, then skylines or mountains, then the water or
 * street. Each scene creates one SeededRandom with a fixed seed and passes it through its helpers,
 * so the layout repeats on each run, but adding, removing or reordering a random draw changes
 * everything drawn from it afterwards.
 */
using Fretwork.SongTool.Music;
using SkiaSharp;

namespace Fretwork.SongTool.Art;

/// <summary>
/// Paints the stage picture of each song: an upright 540×960 scene of the song's city behind the
/// play field, written to "Textures/" + the song's stage name + ".png". The lower half stays dark
/// and calm because the strings and falling notes are drawn over it.
/// </summary>
public static class StagePainter
{
    public const int Width = 540, Height = 960;

    public static void WriteAll(IEnumerable<SongPlan> songs, string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var song in songs)
        {
            using var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            // The canvas is disposed before the bitmap is encoded, so drawing has ended by then.
            using (var canvas = new SKCanvas(bitmap))
            {
                // Ids other than 1 and 2 share the last scene.
                switch (song.Id)
                {
                    case 1: CopperDusk(canvas); break;
                    case 2: NeonBoulevard(canvas); break;
                    default: NorthernLights(canvas); break;
                }
                StageFloor(canvas);
            }
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            // Replaces an existing picture, so two songs with the same stage name would leave only
            // the later one.
            File.WriteAllBytes(Path.Combine(folder, song.Stage + ".png"), data.ToArray());
        }
    }

    /// <summary>River city at sundown: copper sky, a low sun, an arch bridge and towers with lit windows.</summary>
    private static void CopperDusk(SKCanvas c)
    {
        Sky(c, new SKColor(0x2B, 0x16, 0x3D), new SKColor(0xC8, 0x5A, 0x2A), new SKColor(0xF2, 0xA6, 0x4B), 600);
        // The gradient has the same centre and radius as the circle and reaches zero alpha at the
        // rim, so the glow ends without a visible edge.
        using (var sun = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(330, 420), 170,
                   new[] { new SKColor(0xFF, 0xE2, 0xA0), new SKColor(0xFF, 0xB0, 0x50, 0x90), new SKColor(0xFF, 0x90, 0x40, 0) }, new[] { 0f, 0.35f, 1f }, SKShaderTileMode.Clamp) })
            c.DrawCircle(330, 420, 170, sun);
        var random = new SeededRandom(1);
        // The far row comes first and has no windows; the darker, lit row then covers its lower
        // part.
        Skyline(c, random, 470, 560, new SKColor(0x6A, 0x2E, 0x34), 0, null);
        Skyline(c, random, 520, 640, new SKColor(0x3A, 0x17, 0x2A), 0.10, new SKColor(0xFF, 0xC8, 0x70));
        // Arch bridge over the river.
        using (var steel = new SKPaint { IsAntialias = true, Color = new SKColor(0x25, 0x10, 0x20), Style = SKPaintStyle.Stroke, StrokeWidth = 7 })
        {
            using var arch = new SKPath();
            arch.MoveTo(-20, 640);
            arch.QuadTo(270, 470, 560, 640);
            c.DrawPath(arch, steel);
            steel.StrokeWidth = 3;
            for (int x = 20; x < 540; x += 36)
            {
                // The hangers end on the arch without asking the path for points. The control
                // point's x, 270, lies midway between -20 and 560, so x grows evenly with the
                // curve parameter and t can be read straight from x. The next line is the curve's
                // height: at x = 272, t is about 0.5 and y about 555, the crown of the arch.
                // Moving the arch means changing both formulas.
                float t = (x + 20) / 580f;
                float y = 640 - 2 * t * (1 - t) * 170;
                c.DrawLine(x, y, x, 640, steel);
            }
            steel.StrokeWidth = 10;
            c.DrawLine(-20, 642, 560, 642, steel);
        }
        Water(c, 650, new SKColor(0x3C, 0x1A, 0x30), new SKColor(0x14, 0x08, 0x16), new SKColor(0xFF, 0xB8, 0x60, 0x70), random);
    }

    /// <summary>A night boulevard: deep blue sky, neon signs and warm shop fronts along the street.</summary>
    private static void NeonBoulevard(SKCanvas c)
    {
        Sky(c, new SKColor(0x06, 0x08, 0x22), new SKColor(0x1E, 0x1A, 0x55), new SKColor(0x5A, 0x2A, 0x6A), 620);
        var random = new SeededRandom(2);
        Stars(c, random, 90, 0, 380);
        using (var moon = new SKPaint { IsAntialias = true, Color = new SKColor(0xF4, 0xEE, 0xD8) })
            c.DrawCircle(420, 150, 38, moon);
        Skyline(c, random, 430, 600, new SKColor(0x18, 0x14, 0x3A), 0.18, new SKColor(0xFF, 0xD9, 0x8A));
        // The Solid blur keeps the stroke itself crisp and spreads a glow around it.
        using var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 6) };
        (SKColor color, SKRect box)[] signs =
        {
            (new SKColor(0xFF, 0x3C, 0x9A), new SKRect(40, 470, 200, 530)),
            (new SKColor(0x3C, 0xE8, 0xFF), new SKRect(300, 440, 500, 500)),
            (new SKColor(0xFF, 0xC2, 0x3C), new SKRect(220, 540, 330, 590)),
        };
        foreach (var (color, box) in signs)
        {
            glow.Color = color;
            c.DrawRoundRect(box, 14, 14, glow);
            // A bar of "lettering" inside each sign.
            using var letters = new SKPaint { IsAntialias = true, Color = color, StrokeWidth = 5, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round };
            float y = box.MidY;
            // The margins keep the slanted strokes inside the frame: the first sign, from 40 to
            // 200, gets five, starting at 62, 86, 110, 134 and 158.
            for (float x = box.Left + 22; x < box.Right - 20; x += 24)
                c.DrawLine(x, y - 10, x + 10, y + 10, letters);
        }
        // Street in perspective with the lights reflected on it.
        using (var street = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 620), new SKPoint(0, 960),
                   new[] { new SKColor(0x2A, 0x1A, 0x3A), new SKColor(0x08, 0x06, 0x12) }, SKShaderTileMode.Clamp) })
            c.DrawRect(0, 620, Width, Height - 620, street);
        using var line = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xC2, 0x3C, 0x90), StrokeWidth = 4 };
        for (int k = 0; k < 6; k++)
        {
            // Squaring k widens the spacing towards the viewer while the dashes lengthen, which
            // gives the perspective: k = 2 runs from 676 to 696, k = 5 from 865 to 900.
            float y0 = 640 + k * k * 9, y1 = y0 + 10 + k * 5;
            c.DrawLine(270, y0, 270, y1, line);
        }
        using var edge = new SKPaint { IsAntialias = true, Color = new SKColor(0x8A, 0x5A, 0xC0, 0x80), StrokeWidth = 3 };
        // Both edges end beyond the sides of the picture, so the street fills its full width at
        // the bottom.
        c.DrawLine(230, 620, -60, 960, edge);
        c.DrawLine(310, 620, 600, 960, edge);
    }

    /// <summary>A fjord at night: green and violet auroras over dark mountains and a lit train on the shore.</summary>
    private static void NorthernLights(SKCanvas c)
    {
        Sky(c, new SKColor(0x02, 0x0B, 0x1A), new SKColor(0x06, 0x22, 0x36), new SKColor(0x10, 0x3A, 0x4A), 620);
        var random = new SeededRandom(3);
        Stars(c, random, 120, 0, 520);
        // Painted before the mountains, so that the ridges cut off the light where they overlap.
        Aurora(c, new SKColor(0x40, 0xFF, 0xA0), 200, 90, 0.9f);
        Aurora(c, new SKColor(0xA0, 0x60, 0xFF), 300, 60, 1.7f);
        Mountains(c, random, 560, 200, new SKColor(0x10, 0x22, 0x34));
        Mountains(c, random, 600, 120, new SKColor(0x08, 0x14, 0x20));
        // The train: a row of carriages with warm windows along the shore.
        using var body = new SKPaint { IsAntialias = true, Color = new SKColor(0x1A, 0x24, 0x30) };
        using var window = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xD8, 0x8A) };
        for (int car = 0; car < 5; car++)
        {
            // Carriages are 92 wide and set 100 apart, leaving gaps of 8. The last one ends at x =
            // 522, which is where the headlight is centred, so a change here must move the light
            // too.
            float x = 30 + car * 100;
            c.DrawRoundRect(new SKRect(x, 600, x + 92, 630), 5, 5, body);
            for (int w = 0; w < 5; w++) c.DrawRect(x + 8 + w * 17, 607, 10, 9, window);
        }
        using (var headlight = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(522, 615), 60,
                   new[] { new SKColor(0xFF, 0xF4, 0xD0, 0xE0), new SKColor(0xFF, 0xF4, 0xD0, 0) }, SKShaderTileMode.Clamp) })
            c.DrawCircle(522, 615, 60, headlight);
        Water(c, 632, new SKColor(0x0A, 0x26, 0x34), new SKColor(0x02, 0x08, 0x10), new SKColor(0x60, 0xFF, 0xB0, 0x50), random);
    }

    /// <summary>
    /// Fills the whole canvas, so nothing is left unpainted behind a scene. The middle colour sits
    /// at 55% of horizonY (330 for a horizon at 600), and clamping continues the horizon colour
    /// below that line.
    /// </summary>
    private static void Sky(SKCanvas c, SKColor top, SKColor middle, SKColor horizon, float horizonY)
    {
        using var paint = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, horizonY),
            new[] { top, middle, horizon }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp) };
        c.DrawRect(0, 0, Width, Height, paint);
    }

    /// <summary>
    /// Each star takes four random values: alpha, x, y and radius. Changing the count therefore
    /// moves whatever the scene draws from the generator next.
    /// </summary>
    private static void Stars(SKCanvas c, SeededRandom random, int count, float top, float bottom)
    {
        using var paint = new SKPaint { IsAntialias = true };
        for (int i = 0; i < count; i++)
        {
            paint.Color = new SKColor(0xFF, 0xFF, 0xF0, (byte)random.Range(90, 230));
            c.DrawCircle(random.Range(0, Width), random.Range(top, bottom), random.Range(0.8f, 2.0f), paint);
        }
    }

    /// <summary>A row of towers rising to between <paramref name="tallest"/> and the base line; lit windows when a colour is given.</summary>
    private static void Skyline(SKCanvas c, SeededRandom random, float tallest, float baseline, SKColor color, double windowShare, SKColor? windowColor)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        using var lit = new SKPaint { Color = windowColor ?? SKColors.Transparent };
        float x = -10;
        while (x < Width)
        {
            // Since y grows downwards, a smaller top is a taller tower. Tops range from 120 above
            // tallest to 40 above the baseline: 470 and 560 give 350 to 520.
            float w = random.Range(34, 80), top = random.Range(tallest - 120, baseline - 40);
            c.DrawRect(x, top, w, baseline - top + 2, paint);
            if (random.Next() < 0.25) c.DrawRect(x + w / 2 - 2, top - 26, 4, 26, paint);
            // Without a window colour no random values are used up here, so lighting a dark row
            // would also change the rows after it. windowShare is the chance for each window: 0.10
            // lights about one in ten.
            if (windowColor != null)
                for (float wy = top + 10; wy < baseline - 12; wy += 16)
                    for (float wx = x + 6; wx < x + w - 8; wx += 12)
                        if (random.Next() < windowShare) c.DrawRect(wx, wy, 5, 7, lit);
            // Neighbours may overlap by up to 4 or stand a little apart. A tower is at least 34
            // wide, so x always advances and the loop ends.
            x += w + random.Range(-4, 6);
        }
    }

    private static void Mountains(SKCanvas c, SeededRandom random, float baseline, float height, SKColor color)
    {
        using var path = new SKPath();
        path.MoveTo(0, baseline);
        // Goes one step past the right edge, so the ridge still has height there and the closing
        // slope falls outside the picture. Peaks rise between 35% and 100% of height: baseline 560
        // and height 200 put them from 360 to 490.
        for (float x = 0; x <= Width + 60; x += 60)
            path.LineTo(x, baseline - random.Range(height * 0.35f, height));
        path.LineTo(Width, baseline + 40);
        path.LineTo(0, baseline + 40);
        path.Close();
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        c.DrawPath(path, paint);
    }

    private static void Aurora(SKCanvas c, SKColor color, float y, float amplitude, float phase)
    {
        using var path = new SKPath();
        path.MoveTo(-20, y);
        // The shares 0.6 and 0.4 add up to 1, so the curve stays within amplitude of y: 200 and 90
        // keep it between 110 and 290. The two wavelengths differ, which makes the waves uneven.
        for (float x = -20; x <= Width + 20; x += 20)
            path.LineTo(x, y + amplitude * MathF.Sin(x / 90f + phase) * 0.6f + amplitude * 0.4f * MathF.Sin(x / 37f + 2 * phase));
        using var paint = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 70, StrokeCap = SKStrokeCap.Round,
            Color = color.WithAlpha(0x55), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 28),
        };
        c.DrawPath(path, paint);
        // The same path is drawn again, thinner, less blurred and more opaque, as a bright core
        // inside the wide haze.
        paint.StrokeWidth = 18;
        paint.Color = color.WithAlpha(0x70);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
        c.DrawPath(path, paint);
    }

    private static void Water(SKCanvas c, float top, SKColor near, SKColor deep, SKColor glint, SeededRandom random)
    {
        using (var paint = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, Height), new[] { near, deep }, SKShaderTileMode.Clamp) })
            c.DrawRect(0, top, Width, Height - top, paint);
        using var shine = new SKPaint { IsAntialias = true, Color = glint, StrokeWidth = 3, StrokeCap = SKStrokeCap.Round };
        for (int i = 0; i < 40; i++)
        {
            // The exponent crowds the glints near the far shore: a draw of 0.5 becomes about 0.33,
            // so half of them fall within the first 59 of 180 pixels.
            float y = top + 8 + (float)Math.Pow(random.Next(), 1.6) * 180;
            // The furthest right end is 480 + 50 = 530, inside the width of 540.
            float x = random.Range(60, 480), w = random.Range(12, 50);
            c.DrawLine(x, y, x + w, y, shine);
        }
    }

    /// <summary>Darkens the lower part where the play field sits, and adds two soft stage spotlights from below.</summary>
    private static void StageFloor(SKCanvas c)
    {
        // Starts fully clear at 600, so there is no visible seam, and reaches about 69% black at
        // the bottom. The beams come after it, so the shade does not dim them.
        using (var shade = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 600), new SKPoint(0, Height),
                   new[] { new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0xB0) }, SKShaderTileMode.Clamp) })
            c.DrawRect(0, 600, Width, Height - 600, shade);
        foreach (var x in new[] { 90f, 450f })
        {
            // Screen blending can only lighten what is below, and the beam fades to nothing at its
            // upper end.
            using var beam = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Screen, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14), Shader = SKShader.CreateLinearGradient(
                new SKPoint(x, Height), new SKPoint(270, 380), new[] { new SKColor(0xFF, 0xF0, 0xD0, 0x30), new SKColor(0xFF, 0xF0, 0xD0, 0) }, SKShaderTileMode.Clamp) };
            using var path = new SKPath();
            path.MoveTo(x - 18, Height);
            path.LineTo(x + 18, Height);
            // The beams lean across the middle: the left one ends between 250 and 430, the right
            // one between 110 and 290.
            path.LineTo(270 + (x < 270 ? 70 : -70) + 90, 380);
            path.LineTo(270 + (x < 270 ? 70 : -70) - 90, 380);
            path.Close();
            c.DrawPath(path, beam);
        }
    }
}
