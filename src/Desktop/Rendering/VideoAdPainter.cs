/*
 * Paints a video advert's full-window card and the in-game banner strip through raylib, so it must
 * run while a frame is being drawn. DrawVideo and DrawBanner are the two entry points and don't
 * depend on each other; both pass colours and a scale to the private helpers. Each paints back to
 * front, so the order of the calls is the stacking order. Fixed measures are multiplied by the
 * scale s from VideoAdLayout, which also places the banner, countdown and close control. Motion is
 * worked out from the elapsed seconds t, and the one thing kept between frames is the end card's
 * last collect line.
 */
using System.Numerics;
using HazardSprint.Platform.Ads;
using HazardSprint.Platform.Ui;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace HazardSprint.Desktop.Rendering;

/// <summary>
/// Draws the video-ad service's pieces: a full-screen animated card with its countdown and close control while a
/// video plays, and the banner strip over the game. Everything is drawn from the service's state and the time the
/// video has played, so the same moment of a video always looks the same.
/// </summary>
internal sealed class VideoAdPainter
{
    /// <summary>
    /// Texts "0" to "99", made once so that the countdowns need no number formatting per frame. The
    /// index is the number itself, so callers clamp to 0..Length - 1, and anything above 99 reads
    /// "99".
    /// </summary>
    private static readonly string[] Numbers = BuildNumbers(100);
    private static readonly RlColor White = new(255, 255, 255, 255);
    private static readonly RlColor Shade = new(0, 0, 0, 150);
    private static readonly RlColor Tyre = new(24, 24, 32, 255);

    private readonly FontAtlas _font;
    private readonly PictureCache _pictures;
    /// <summary>
    /// The offer that _collectLine was built for; null until the first end card that shows an
    /// offer.
    /// </summary>
    private string? _collectFor;
    private string _collectLine = "";

    /// <summary>
    /// The font and picture cache are borrowed: they are kept by reference and not disposed here.
    /// </summary>
    public VideoAdPainter(FontAtlas font, PictureCache pictures)
    {
        _font = font;
        _pictures = pictures;
    }

    /// <summary>Draws the video card over the whole window.</summary>
    public void DrawVideo(VideoOnScreen video, int width, int height)
    {
        var piece = video.Piece;
        float s = VideoAdLayout.Scale(width, height), t = video.Elapsed;
        var background = RaylibColors.ToRaylib(piece.Background);
        var accent = RaylibColors.ToRaylib(piece.Accent);
        Raylib.ClearBackground(background);
        // Runs from 18% lighter at the top to 35% darker at the foot, both derived from the
        // piece's one background colour.
        Raylib.DrawRectangleGradientV(0, 0, width, height, Lighten(background, 0.18f), Darken(background, 0.35f));

        // Soft rings drift across the card behind everything.
        for (int i = 0; i < 6; i++)
        {
            // Each ring's phase is 1.7 radians after the last, so the six don't sway in step.
            // Their resting places run from 10% to 90% of the width, and i % 3 varies height and
            // radius (70, 95 or 120 times s).
            float phase = i * 1.7f;
            float x = width * (0.1f + 0.16f * i) + MathF.Sin(t * 0.7f + phase) * 60f * s;
            float y = height * (0.25f + 0.1f * (i % 3)) + MathF.Cos(t * 0.5f + phase) * 40f * s;
            Raylib.DrawCircleV(new Vector2(x, y), (70f + 25f * (i % 3)) * s, Fade(White, 0.05f));
        }

        // Picks the scene behind the headline. An unknown motion falls to the car race, and
        // "coins" passes an empty label, which DrawCentred skips, leaving the chest blank.
        switch (piece.Motion)
        {
            case "coins": DrawCoinShower(t, width, height, s, accent, ""); break;
            case "reward": DrawReward(video.Offer, t, width, height, s, accent); break;
            case "game": DrawGameCard(piece.Picture, t, width, height, s, accent); break;
            default: DrawCarRace(t, width, height, s, accent); break;
        }

        // The headline slides in, the picture spins beside it, the tagline fades in after.
        float slide = EaseOut(Math.Clamp(t / 0.7f, 0f, 1f));
        // hx starts 60% of the width left of the centred place and reaches it after 0.7 seconds.
        // At t = 0.35 the eased slide is 0.875, so the headline is still 0.125 * 0.6 = 7.5% of the
        // width short.
        float headlineSize = 76f * s;
        var headline = _font.MeasureLine(piece.Headline, headlineSize);
        float hx = (width - headline.X) * 0.5f - (1f - slide) * width * 0.6f;
        float hy = height * 0.2f;
        // The shadow goes first, so the accent-coloured text covers all but its offset edge.
        _font.DrawLine(piece.Headline, new Vector2(hx + 4f * s, hy + 5f * s), headlineSize, Shade);
        _font.DrawLine(piece.Headline, new Vector2(hx, hy), headlineSize, accent);
        // The "game" motion is left out because DrawGameCard already shows the same picture large.
        if (piece.Motion != "game" && piece.Picture.Length > 0 && _pictures.TryGet(piece.Picture, out var picture))
        {
            float size = (64f + 8f * MathF.Sin(t * 4f)) * s;
            foreach (float side in new[] { -1f, 1f })
            {
                // Measured from the window's centre and not from hx, so the pictures hold their
                // places while the headline slides in between them.
                float cx = width * 0.5f + side * (headline.X * 0.5f + 60f * s);
                var dest = new Rectangle(cx, hy + headlineSize * 0.5f, size, size);
                // An origin of half the size makes dest's position the picture's centre and the
                // pivot of its turn. The side's sign spins the two in opposite directions, 90
                // degrees a second.
                Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, picture.Height), dest, new Vector2(size * 0.5f, size * 0.5f), t * 90f * side, accent);
            }
        }

        // Invisible until 0.6 seconds, half there at 0.9 and full from 1.2, so it starts just
        // before the headline settles.
        float taglineAlpha = Math.Clamp((t - 0.6f) / 0.6f, 0f, 1f);
        DrawCentred(piece.Tagline, width * 0.5f, hy + headlineSize + 18f * s, 34f * s, Fade(White, taglineAlpha));

        if (video.PlayedToEnd)
        {
            DrawEndCard(video, width, height, s, accent);
        }
        else if (piece.EndLine.Length > 0)
        {
            // The piece's call, breathing gently at the foot of the card.
            float pulse = 1f + 0.04f * MathF.Sin(t * 5f);
            DrawPill(piece.EndLine, width * 0.5f, height * 0.92f, 30f * s * pulse, Fade(accent, 0.9f));
        }

        // These come after the scene and the end card so that neither can cover them.
        DrawCountdown(video, width, height, s, accent);
        DrawCloseControl(video, width, height, s);
        if (video.TestMode) DrawPill("TEST VIDEO", width * 0.5f, 40f * s, 22f * s, new RlColor(220, 40, 60, 230));

        // How far the video has played, along the bottom edge.
        float barHeight = 8f * s;
        Raylib.DrawRectangleRec(new Rectangle(0, height - barHeight, width, barHeight), Fade(White, 0.15f));
        // Progress is used as a share from 0 to 1: at 0.25 a 1280 pixel window gets 320 pixels of
        // bar over the faint full-width track.
        Raylib.DrawRectangleRec(new Rectangle(0, height - barHeight, width * video.Progress, barHeight), accent);
    }

    /// <summary>Draws the banner strip, when it shows.</summary>
    public void DrawBanner(BannerOnScreen banner, int width, int height)
    {
        if (!banner.Visible || banner.Piece is not { } piece) return;
        var rect = VideoAdLayout.Banner(banner.Position, width, height);
        float s = VideoAdLayout.Scale(width, height), t = banner.ShownSeconds;
        var box = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        var accent = RaylibColors.ToRaylib(piece.Accent);
        var background = RaylibColors.ToRaylib(piece.Background);
        Raylib.DrawRectangleRounded(box, 0.45f, 8, Fade(background, 0.94f));
        // Begin and End must stay paired around the car: without the cut it would show beside the
        // strip, and without End the cut would also apply to later drawing.
        PixelScissor.Begin((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
        // A little car drives along the strip behind the text.
        float travel = rect.Width + 80f * s;
        // The car's middle runs from 40 * s before the strip to 40 * s past it. At scale 0.28 * s
        // the car is 56 * s wide, 28 * s each way, so it is fully out of sight when the remainder
        // wraps it back.
        float carX = rect.X - 40f * s + (t * 90f * s) % travel;
        DrawCar(new Vector2(carX, rect.Y + rect.Height * 0.62f), 0.28f * s, accent, 0.3f);
        PixelScissor.End();
        // The frame is drawn inside the strip, so nothing of the banner reaches past its place.
        float line = MathF.Max(1f, 2f * s);
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(box.X + line, box.Y + line, box.Width - 2f * line, box.Height - 2f * line), 0.45f, 8, line, accent);
        DrawPill("Ad", rect.X + 22f * s, rect.Y + rect.Height * 0.5f, 16f * s, accent);
        float size = 20f * s;
        var text = _font.MeasureLine(piece.Headline, size);
        // The shift of 14 * s to the right leaves room for the "Ad" pill at the left end.
        _font.DrawLine(piece.Headline, new Vector2(MathF.Round(rect.X + (rect.Width - text.X) * 0.5f + 14f * s), MathF.Round(rect.Y + (rect.Height - size) * 0.5f)), size, White);
        if (banner.TestMode) DrawPill("TEST", rect.Right - 30f * s, rect.Y + rect.Height * 0.5f, 14f * s, new RlColor(220, 40, 60, 230));
    }

    private void DrawCarRace(float t, int width, int height, float s, RlColor accent)
    {
        // A road across the lower half, its stripes rushing past, three cars racing along it.
        float roadTop = height * 0.5f, roadHeight = height * 0.34f;
        Raylib.DrawRectangleRec(new Rectangle(0, roadTop, width, roadHeight), new RlColor(46, 50, 66, 255));
        Raylib.DrawRectangleRec(new Rectangle(0, roadTop, width, 6f * s), Fade(White, 0.6f));
        Raylib.DrawRectangleRec(new Rectangle(0, roadTop + roadHeight - 6f * s, width, 6f * s), Fade(White, 0.6f));
        // The stripes repeat every two dashes, so offset only needs the remainder of 180 * s.
        // Starting the loop at -offset lets a stripe slide out at the left edge, and the wrap
        // can't be seen.
        float dash = 90f * s, offset = (t * 700f * s) % (dash * 2f);
        for (float x = -offset; x < width; x += dash * 2f)
        {
            Raylib.DrawRectangleRec(new Rectangle(x, roadTop + roadHeight * 0.5f - 3f * s, dash, 6f * s), Fade(White, 0.5f));
        }

        RlColor[] paints = [accent, new RlColor(80, 160, 255, 255), new RlColor(90, 220, 120, 255)];
        for (int i = 0; i < 3; i++)
        {
            // Two lanes, each car's roof inside the road; the third car shares the far lane further back.
            float lane = roadTop + roadHeight * (i == 1 ? 0.86f : 0.5f);
            float speed = 260f + 70f * i;
            // The cars wrap between 200 * s left of the window and 200 * s right of it. The
            // largest is 200 * s wide, 100 * s each way, so the jump back happens out of view.
            float span = width + 400f * s;
            // Speeds are 260, 330 and 400 times s a second and the starts are 330 * s apart, so
            // the cars keep overtaking instead of moving as a block.
            float x = -200f * s + ((t * speed * s) + i * 330f * s) % span;
            float bob = MathF.Sin(t * 12f + i) * 2f * s;
            DrawCar(new Vector2(x, lane + bob), (1.0f - 0.1f * i) * s, paints[i]);
        }
    }

    private void DrawReward(string offer, float t, int width, int height, float s, RlColor accent)
    {
        // A coin reward rains into the chest that carries it; any other reward (a skipped level) glows on a plate.
        if (offer.StartsWith('+'))
        {
            DrawCoinShower(t, width, height, s, accent, offer);
            return;
        }

        var plate = new Rectangle(width * 0.5f - 300f * s, height * 0.52f, 600f * s, 140f * s);
        // Swings between 0 and 1, taking the halo's alpha from 0.25 to 0.45 around the plate.
        float glow = 0.5f + 0.5f * MathF.Sin(t * 3f);
        Raylib.DrawRectangleRounded(new Rectangle(plate.X - 12f * s, plate.Y - 12f * s, plate.Width + 24f * s, plate.Height + 24f * s), 0.4f, 10, Fade(accent, 0.25f + 0.2f * glow));
        Raylib.DrawRectangleRounded(plate, 0.35f, 10, new RlColor(30, 24, 60, 240));
        Raylib.DrawRectangleRoundedLinesEx(plate, 0.35f, 10, 4f * s, accent);
        DrawCentred(offer, width * 0.5f, plate.Y + (plate.Height - 60f * s) * 0.5f, 60f * s, White);
    }

    private void DrawGameCard(string picture, float t, int width, int height, float s, RlColor accent)
    {
        // The free game's title card, large, rocking gently in a frame of the piece's colour.
        float w = 480f * s, h = 270f * s;
        float lift = MathF.Sin(t * 2f) * 6f * s;
        // The frame is 10 * s larger than the picture on each side. dest is taken from the frame,
        // so the two rock together.
        var frame = new Rectangle((width - w) * 0.5f - 10f * s, height * 0.44f - 10f * s + lift, w + 20f * s, h + 20f * s);
        Raylib.DrawRectangleRounded(frame, 0.08f, 8, accent);
        var dest = new Rectangle(frame.X + 10f * s, frame.Y + 10f * s, w, h);
        if (picture.Length > 0 && _pictures.TryGet(picture, out var texture))
        {
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, Vector2.Zero, 0f, White);
        }
        else
        {
            // Without a loaded picture, a dark panel fills the frame.
            Raylib.DrawRectangleRec(dest, Shade);
        }
    }

    private void DrawCoinShower(float t, int width, int height, float s, RlColor accent, string label)
    {
        // Coins rain into a chest at the bottom; the chest carries the reward they stand for, if any.
        var chest = new Rectangle(width * 0.5f - 170f * s, height * 0.66f, 340f * s, 150f * s);
        for (int i = 0; i < 18; i++)
        {
            // Five fall times from 1.1 to 1.7 seconds, with starts 0.37 seconds apart, keep the
            // coins from landing in rows.
            float fall = 1.1f + (i % 5) * 0.15f;
            // The remainder is taken first and then divided, giving 0 at the top and nearly 1 at
            // the chest. Coin 0 at t = 0.55 gives 0.55 / 1.1 = 0.5, halfway down.
            float cycle = (t + i * 0.37f) % fall / fall;
            // The sine gives each coin a fixed sideways place that needs no random numbers. The
            // spread shrinks to a fifth on the way down, from at most 260 * s to 52 * s, well
            // inside the chest's half width of 170 * s.
            float x = width * 0.5f + MathF.Sin(i * 2.3f) * 260f * s * (1f - cycle * 0.8f);
            float y = height * 0.38f + cycle * (chest.Y - height * 0.38f + 20f * s);
            // Narrowing the ellipse makes the coin seem to spin; the floor of 0.25 below keeps it
            // from vanishing edge-on.
            float squash = MathF.Abs(MathF.Cos(t * 6f + i));
            float r = 18f * s;
            Raylib.DrawEllipse((int)x, (int)y, r * MathF.Max(0.25f, squash), r, accent);
            Raylib.DrawEllipse((int)x, (int)y, r * 0.5f * MathF.Max(0.25f, squash), r * 0.5f, Lighten(accent, 0.5f));
        }

        // Painted after the coins, which fall to 20 * s below the chest's top edge, so they
        // disappear behind it before starting again.
        Raylib.DrawRectangleRounded(chest, 0.25f, 8, new RlColor(120, 70, 30, 255));
        Raylib.DrawRectangleRounded(new Rectangle(chest.X, chest.Y, chest.Width, 36f * s), 0.5f, 8, new RlColor(160, 100, 40, 255));
        Raylib.DrawRectangleRec(new Rectangle(chest.X + chest.Width * 0.5f - 18f * s, chest.Y + 20f * s, 36f * s, 40f * s), accent);
        DrawCentred(label, width * 0.5f, chest.Y + 70f * s, 54f * s, White);
    }

    private static void DrawCar(Vector2 at, float scale, RlColor paint, float alpha = 1f)
    {
        paint = Fade(paint, alpha);
        // Body, cabin with a window, two wheels: a side view facing right, positioned by its bottom middle.
        float w = 200f * scale, h = 46f * scale;
        // The body's lower edge is 18 * scale above at.Y, level with the wheel centres, so the
        // tyres of radius 22 * scale reach 4 * scale below at.Y.
        var body = new Rectangle(at.X - w * 0.5f, at.Y - h - 18f * scale, w, h);
        Raylib.DrawRectangleRounded(body, 0.5f, 8, paint);
        // The cabin starts 34 * scale above the body and is 40 * scale high, so it overlaps the
        // body by 6 * scale and leaves no gap.
        var cabin = new Rectangle(at.X - w * 0.28f, body.Y - 34f * scale, w * 0.5f, 40f * scale);
        Raylib.DrawRectangleRounded(cabin, 0.6f, 8, paint);
        Raylib.DrawRectangleRounded(new Rectangle(cabin.X + 10f * scale, cabin.Y + 8f * scale, cabin.Width - 20f * scale, 20f * scale), 0.5f, 6, Fade(new RlColor(190, 230, 255, 230), alpha));
        foreach (float side in new[] { -0.3f, 0.3f })
        {
            var centre = new Vector2(at.X + side * w, at.Y - 18f * scale);
            Raylib.DrawCircleV(centre, 22f * scale, Fade(Tyre, alpha));
            Raylib.DrawCircleV(centre, 9f * scale, Fade(new RlColor(200, 200, 210, 255), alpha));
        }
    }

    private void DrawEndCard(VideoOnScreen video, int width, int height, float s, RlColor accent)
    {
        var card = new Rectangle(width * 0.5f - 330f * s, height * 0.38f, 660f * s, 170f * s);
        Raylib.DrawRectangleRounded(card, 0.3f, 10, new RlColor(250, 250, 255, 240));
        bool rewarded = video.Placement.Kind == AdPlacementKind.Rewarded;
        var title = rewarded ? "Reward earned!" : video.Piece.EndLine;
        // Only rewarded placements speak of collecting; one with an empty offer gets the general
        // wording instead of a line starting with a colon.
        var detail = !rewarded ? "Thanks for watching" : video.Offer.Length > 0 ? CollectLine(video.Offer) : "Close the video to collect it";
        DrawCentred(title, width * 0.5f, card.Y + 28f * s, 52f * s, new RlColor(30, 34, 70, 255));
        DrawCentred(detail, width * 0.5f, card.Y + 100f * s, 30f * s, new RlColor(90, 96, 130, 255));
        Raylib.DrawRectangleRoundedLinesEx(card, 0.3f, 10, 4f * s, accent);
    }

    private string CollectLine(string offer)
    {
        // Made once per offer, not in every frame of the end card.
        if (!ReferenceEquals(offer, _collectFor))
        {
            _collectFor = offer;
            _collectLine = offer + ": close the video to collect it";
        }

        return _collectLine;
    }

    private void DrawCountdown(VideoOnScreen video, int width, int height, float s, RlColor accent)
    {
        var r = VideoAdLayout.Countdown(width, height);
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        Raylib.DrawCircleV(centre, r.Width * 0.5f, Shade);
        // The ring empties as the video plays.
        Raylib.DrawRing(centre, r.Width * 0.5f - 6f * s, r.Width * 0.5f, -90f, -90f + 360f * (1f - video.Progress), 48, accent);
        DrawCentred(Numbers[Math.Clamp(video.SecondsLeft, 0, Numbers.Length - 1)], centre.X, centre.Y - 17f * s, 34f * s, White);
        DrawPill("Ad", r.Right + 34f * s, centre.Y, 20f * s, accent);
    }

    private void DrawCloseControl(VideoOnScreen video, int width, int height, float s)
    {
        var r = VideoAdLayout.CloseControl(width, height);
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        if (!video.CanClose)
        {
            // Until the control is offered, the place says when it will be.
            int wait = (int)MathF.Ceiling(video.Placement.CloseAfterSeconds - video.Elapsed);
            DrawPill("Skip in " + Numbers[Math.Clamp(wait, 0, Numbers.Length - 1)], centre.X - 60f * s, centre.Y, 22f * s, Shade);
            return;
        }

        Raylib.DrawCircleV(centre, r.Width * 0.5f, new RlColor(250, 250, 255, 235));
        float arm = r.Width * 0.2f, thick = 6f * s;
        var ink = new RlColor(30, 34, 70, 255);
        Raylib.DrawLineEx(centre - new Vector2(arm, arm), centre + new Vector2(arm, arm), thick, ink);
        Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, ink);
        // Closing is already possible here, but the reward depends on playing to the end, so the
        // player is told before choosing.
        if (video.Placement.Kind == AdPlacementKind.Rewarded && !video.PlayedToEnd)
        {
            DrawPill("Closing now gives no reward", centre.X - 190f * s, centre.Y, 20f * s, Shade);
        }
    }

    /// <summary>
    /// Takes the middle of the pill in both directions, unlike DrawCentred, which takes the top.
    /// Size 20 gives padding of 12 at the sides and 5 above and below, so a height of 30. The text
    /// is white whatever the fill.
    /// </summary>
    private void DrawPill(string text, float centreX, float centreY, float size, RlColor fill)
    {
        var m = _font.MeasureLine(text, size);
        float padX = size * 0.6f, padY = size * 0.25f;
        var rect = new Rectangle(centreX - m.X * 0.5f - padX, centreY - size * 0.5f - padY, m.X + padX * 2f, size + padY * 2f);
        Raylib.DrawRectangleRounded(rect, 1f, 8, fill);
        _font.DrawLine(text, new Vector2(MathF.Round(centreX - m.X * 0.5f), MathF.Round(centreY - size * 0.5f)), size, White);
    }

    /// <summary>
    /// Centres across only; top is the upper edge of the line. Empty text draws nothing, which
    /// callers use for missing labels.
    /// </summary>
    private void DrawCentred(string text, float centreX, float top, float size, RlColor color)
    {
        if (text.Length == 0) return;
        var m = _font.MeasureLine(text, size);
        _font.DrawLine(text, new Vector2(MathF.Round(centreX - m.X * 0.5f), MathF.Round(top)), size, color);
    }

    /// <summary>
    /// Cubic ease for x in 0..1, fast at first and slow at the end: 0.5 gives 1 - 0.125 = 0.875.
    /// Callers clamp x beforehand.
    /// </summary>
    private static float EaseOut(float x) => 1f - (1f - x) * (1f - x) * (1f - x);

    /// <summary>
    /// Scales the alpha the colour already has instead of replacing it: Shade's 150 at 0.5 becomes
    /// 75. The clamp keeps the result within a byte.
    /// </summary>
    private static RlColor Fade(RlColor c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0f, 255f));

    /// <summary>
    /// Moves each channel the given share of its way to 255 and keeps alpha: 100 at 0.5 becomes
    /// 177. The share must be within 0..1, as nothing is clamped.
    /// </summary>
    private static RlColor Lighten(RlColor c, float share) =>
        new((byte)(c.R + (255 - c.R) * share), (byte)(c.G + (255 - c.G) * share), (byte)(c.B + (255 - c.B) * share), c.A);

    /// <summary>
    /// Moves each channel towards 0 in the same way, with the same range for share: 100 at 0.5
    /// becomes 50.
    /// </summary>
    private static RlColor Darken(RlColor c, float share) =>
        new((byte)(c.R * (1f - share)), (byte)(c.G * (1f - share)), (byte)(c.B * (1f - share)), c.A);

    /// <summary>
    /// The invariant culture keeps the texts the same whatever the system's language settings.
    /// </summary>
    private static string[] BuildNumbers(int count)
    {
        var numbers = new string[count];
        for (int i = 0; i < count; i++) numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return numbers;
    }
}
