/*
 * Draws small product pictures from flat Raylib shapes, straight into the current frame and
 * without textures. Draw picks a private method by name, and that method places its shapes as
 * fractions of the given rectangle, so a picture scales with its size. Shapes go down back to
 * front, so the order of calls within a method decides what covers what. Nothing is kept between
 * calls; drawing must be under way when Draw is called.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Sundeck.Desktop.Interface;

/// <summary>
/// The products as flat pictures for the interface (a client's wants bubble, a shelf's empty sign): a hot dog in its
/// bun, a fish, a foaming mug of beer, a cue with its ball, a microphone. Drawn in their own colours, tinted by the
/// image colour like the other coloured sprites.
/// </summary>
public static class ProductSprites
{
    /// <summary>
    /// Kept in step with the cases in Draw by hand: a name added only here would make Draw return
    /// false.
    /// </summary>
    public static readonly string[] Names = ["hotdog", "fish", "beer", "cue", "microphone"];

    /// <summary>Draws the product sprite filling the rectangle; false if the name is no product's.</summary>
    public static bool Draw(string name, Vector2 min, Vector2 size, Engine.Color tint)
    {
        // The match is exact and case-sensitive; an unknown name draws nothing.
        switch (name)
        {
            case "hotdog": HotDog(min, size, tint); return true;
            case "fish": Fish(min, size, tint); return true;
            case "beer": Beer(min, size, tint); return true;
            case "cue": Cue(min, size, tint); return true;
            case "microphone": Microphone(min, size, tint); return true;
            default: return false;
        }
    }

    private static RColor T(uint rgba, Engine.Color tint) => SpriteDrawer.Tint(rgba, tint);

    private static void HotDog(Vector2 min, Vector2 size, Engine.Color tint)
    {
        float w = size.X, h = size.Y;
        Raylib.DrawRectangleRounded(new Rectangle(min.X + w * 0.04f, min.Y + h * 0.42f, w * 0.92f, h * 0.36f), 1f, 10, T(0xE0A458FF, tint));
        Raylib.DrawRectangleRounded(new Rectangle(min.X, min.Y + h * 0.34f, w, h * 0.22f), 1f, 10, T(0xB8432EFF, tint));
        // A zigzag of mustard along the sausage.
        for (int i = 0; i < 5; i++)
        {
            // Each tooth is 0.15 w wide with its peak halfway: the first runs from 0.14 w over
            // 0.215 w to 0.29 w, where the second starts.
            float x0 = min.X + w * (0.14f + i * 0.15f), x1 = x0 + w * 0.075f, x2 = x0 + w * 0.15f;
            float top = min.Y + h * 0.39f, low = min.Y + h * 0.5f;
            Raylib.DrawLineEx(new Vector2(x0, low), new Vector2(x1, top), MathF.Max(1.5f, h * 0.05f), T(0xFFD43BFF, tint));
            // The fifth tooth has no down stroke, so the zigzag ends at its peak, 0.815 w.
            if (i < 4) Raylib.DrawLineEx(new Vector2(x1, top), new Vector2(x2, low), MathF.Max(1.5f, h * 0.05f), T(0xFFD43BFF, tint));
        }
    }

    private static void Fish(Vector2 min, Vector2 size, Engine.Color tint)
    {
        float w = size.X, h = size.Y;
        var c = new Vector2(min.X + w * 0.42f, min.Y + h * 0.5f);
        // Raylib wants the corners counter-clockwise on screen (top, left, bottom here); the other
        // way round the tail would be culled. The body, reaching to 0.8 w, then covers its point
        // at 0.7 w.
        Raylib.DrawTriangle(new Vector2(min.X + w * 0.98f, min.Y + h * 0.22f), new Vector2(min.X + w * 0.7f, min.Y + h * 0.5f),
            new Vector2(min.X + w * 0.98f, min.Y + h * 0.78f), T(0x1C7ED6FF, tint));
        // This call takes a whole-pixel centre, so the body can sit up to a pixel off the tail and
        // eye.
        Raylib.DrawEllipse((int)c.X, (int)c.Y, w * 0.38f, h * 0.28f, T(0x4DABF7FF, tint));
        Raylib.DrawEllipse((int)c.X, (int)(c.Y + h * 0.08f), w * 0.3f, h * 0.12f, T(0xA5D8FFFF, tint));
        Raylib.DrawCircleV(new Vector2(min.X + w * 0.22f, min.Y + h * 0.44f), MathF.Min(w, h) * 0.05f, T(0x1B1B1BFF, tint));
    }

    private static void Beer(Vector2 min, Vector2 size, Engine.Color tint)
    {
        float w = size.X, h = size.Y;
        var glass = new Rectangle(min.X + w * 0.16f, min.Y + h * 0.22f, w * 0.56f, h * 0.74f);
        // Angles start at the right, so −90 to 90 is the right half of the ring: a handle beside
        // the glass, whose edge is at 0.72 w.
        Raylib.DrawRing(new Vector2(min.X + w * 0.74f, min.Y + h * 0.56f), w * 0.1f, w * 0.19f, -90, 90, 16, T(0xE9ECEFFF, tint));
        Raylib.DrawRectangleRounded(glass, 0.2f, 6, T(0xF59F00FF, tint));
        Raylib.DrawRectangleRec(new Rectangle(glass.X + glass.Width * 0.2f, glass.Y + glass.Height * 0.2f, glass.Width * 0.12f, glass.Height * 0.6f), T(0xFFD43BFF, tint));
        // Blobs 0.18 w apart with radius 0.13 w overlap, and span 0.13 w to 0.75 w, just past both
        // sides of the glass.
        for (int i = 0; i < 3; i++)
            Raylib.DrawCircleV(new Vector2(min.X + w * (0.26f + i * 0.18f), min.Y + h * 0.22f), w * 0.13f, T(0xFFFFFFFF, tint));
    }

    private static void Cue(Vector2 min, Vector2 size, Engine.Color tint)
    {
        float w = size.X, h = size.Y;
        Raylib.DrawLineEx(new Vector2(min.X + w * 0.12f, min.Y + h * 0.92f), new Vector2(min.X + w * 0.8f, min.Y + h * 0.12f), MathF.Max(2f, w * 0.12f), T(0xA0683AFF, tint));
        // Both this butt and the tip below lie on the shaft's line; if the shaft's ends move,
        // their points must move too.
        Raylib.DrawLineEx(new Vector2(min.X + w * 0.12f, min.Y + h * 0.92f), new Vector2(min.X + w * 0.3f, min.Y + h * 0.71f), MathF.Max(2f, w * 0.14f), T(0x3B2314FF, tint));
        Raylib.DrawLineEx(new Vector2(min.X + w * 0.76f, min.Y + h * 0.17f), new Vector2(min.X + w * 0.8f, min.Y + h * 0.12f), MathF.Max(2f, w * 0.12f), T(0x339AF0FF, tint));
        Raylib.DrawCircleV(new Vector2(min.X + w * 0.78f, min.Y + h * 0.72f), MathF.Min(w, h) * 0.16f, T(0xF8F9FAFF, tint));
    }

    private static void Microphone(Vector2 min, Vector2 size, Engine.Color tint)
    {
        float w = size.X, h = size.Y;
        Raylib.DrawRectangleRounded(new Rectangle(min.X + w * 0.41f, min.Y + h * 0.42f, w * 0.18f, h * 0.54f), 0.6f, 6, T(0x343A40FF, tint));
        // The smaller side sets the radius, which keeps the head within a narrow or low rectangle.
        Raylib.DrawCircleV(new Vector2(min.X + w * 0.5f, min.Y + h * 0.28f), MathF.Min(w, h) * 0.24f, T(0xADB5BDFF, tint));
        Raylib.DrawCircleV(new Vector2(min.X + w * 0.44f, min.Y + h * 0.22f), MathF.Min(w, h) * 0.08f, T(0xE9ECEFFF, tint));
        Raylib.DrawRectangleRec(new Rectangle(min.X + w * 0.3f, min.Y + h * 0.46f, w * 0.4f, h * 0.05f), T(0xFFD43BFF, tint));
    }
}
