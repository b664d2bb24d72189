/*
 * Draw is the way in, called while a frame is being drawn: it paints the banners, then the cover,
 * which splits into a card or a clip and ends with the close button. Shapes go through the shared
 * ShapeBatch, whose one outline is cleared, filled with points and then filled or stroked, so two
 * outlines can't be built at once. Text goes straight to raylib, so shapes that belong under a
 * caption are flushed before its Label call. Sizes derive from the banner's height or the
 * overlay's scale, and y grows downwards. Apart from a cache of encoded strings, the painter keeps
 * no state between frames.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Roadsketch.Engine;
using Color = Roadsketch.Engine.Color;

namespace Roadsketch.Desktop;

/// <summary>
/// Draws the house adverts over everything else: each visible banner as a strip at the top (a car in its paint or a
/// tip, with its line of text and an "AD" badge), and a covering advert as a card on a dimmed screen (the
/// interstitial's car on a hill, or the rewarded clip: a car driving over rolling hills with a progress bar), with a
/// round close button. The rectangles come from the ad client, the same ones the pointer is tested against.
/// </summary>
internal sealed unsafe class AdPainter
{
    private static readonly Color Ink = new(34, 40, 49);
    private static readonly Color Paper = new(250, 248, 242);
    private static readonly Color Badge = new(255, 196, 40);
    private static readonly Matrix3x2 Identity = Matrix3x2.Identity;

    private readonly Runtime _runtime;
    private readonly ShapeBatch _batch;
    private readonly UiFont _font;
    private readonly Dictionary<string, byte[]> _utf8 = new();

    public AdPainter(Runtime runtime, ShapeBatch batch, UiFont font)
    {
        _runtime = runtime;
        _batch = batch;
        _font = font;
    }

    public void Draw()
    {
        var ads = _runtime.Ads;
        // Leaves before any render state is touched, so a frame without adverts costs next to
        // nothing.
        if (ads.Cover is null && ads.Banners.Count == 0) return;
        int width = _runtime.ScreenWidth, height = _runtime.ScreenHeight;
        // The outlines here are not held to one winding, so culling is off while they are drawn.
        // It must stay off until both the shapes and raylib's pending text have been sent, which
        // is why the two flushes below come before it is enabled again.
        Rlgl.DisableBackfaceCulling();
        var banners = ads.Banners;
        // A banner that is hidden or has no creative yet is passed over.
        for (int i = 0; i < banners.Count; i++)
            if (banners[i] is { IsVisible: true, Creative: { } creative } banner)
                DrawBanner(banner.ScreenRect(width, height), creative);
        // Comes after the banners so that the dimming quad covers them too.
        if (ads.Cover is { Creative: { } shown } cover) DrawCover(ads.Overlay, cover, shown, width, height);
        _batch.Flush();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // ----- Banner ------------------------------------------------------------------------------------------

    private void DrawBanner((Vector2 Min, Vector2 Max) rect, HouseCreative creative)
    {
        var (min, max) = rect;
        float h = max.Y - min.Y;
        // The shadow is the same shape moved down by 6% of the height; it has to go first to lie
        // under the strip.
        Rounded(min + new Vector2(0, h * 0.06f), max + new Vector2(0, h * 0.06f), h * 0.18f, new Color(0, 0, 0, 70), Color.Transparent);
        Rounded(min, max, h * 0.18f, Paper, new Color(232, 228, 218));
        // The advert's picture on a disc of its colour.
        var icon = new Vector2(min.X + h * 0.62f, (min.Y + max.Y) * 0.5f);
        _batch.ScreenDisc(icon, h * 0.4f, Color.Lerp(creative.Color, Color.White, 0.75f));
        // The car is 124 units wide and 72 high, so a strip 100 pixels high gives a scale of 0.54
        // and a car of about 67 by 39 pixels, inside a disc 80 across. DrawCar places the wheels'
        // foot, hence the shift down by 36 units, half the car's height.
        float carScale = h * 0.0054f;
        if (creative.Kind == "car") DrawCar(icon + new Vector2(0, 36f * carScale), carScale, 0f, creative.Color, 0f);
        else DrawBulb(icon, h * 0.26f, creative.Color);
        // The "AD" badge in the top-right corner.
        var badgeMin = new Vector2(max.X - h * 0.62f, min.Y + h * 0.1f);
        Rounded(badgeMin, badgeMin + new Vector2(h * 0.5f, h * 0.3f), h * 0.08f, Badge, Color.Transparent);
        _batch.Flush();
        Label("AD", (badgeMin.X + h * 0.25f), badgeMin.Y + h * 0.15f, h * 0.2f, Ink, TextAlignment.Center);
        // The text starts 1.18 h from the left and may end no nearer than 0.77 h to the right
        // edge, clear of the badge, which begins at 0.62 h. With h = 100 and a strip 600 wide, it
        // has 405 pixels, from 118 to 523, and the badge starts at 538.
        Label(creative.Text, min.X + h * 1.18f, (min.Y + max.Y) * 0.5f, FitSize(creative.Text, h * 0.3f, max.X - min.X - h * 1.95f),
            Ink, TextAlignment.Left);
    }

    // ----- Covering advert ---------------------------------------------------------------------------------

    private void DrawCover(AdOverlay o, FullScreenAd ad, HouseCreative creative, int width, int height)
    {
        float s = o.Scale;
        _batch.Quad(Vector2.Zero, new Color(8, 12, 20, 190), new Vector2(width, 0), new Color(8, 12, 20, 190),
            new Vector2(width, height), new Color(8, 12, 20, 215), new Vector2(0, height), new Color(8, 12, 20, 215));
        Rounded(o.CardMin + new Vector2(0, 10 * s), o.CardMax + new Vector2(0, 10 * s), 28 * s, new Color(0, 0, 0, 90), Color.Transparent);
        if (ad is RewardedVideoAd video) DrawClip(o, video, creative);
        else DrawCard(o, creative);
        // Last, so the button lies over the card and its captions; its shapes wait in the batch
        // for the flush at the end of Draw.
        DrawClose(o);
    }

    private void DrawCard(AdOverlay o, HouseCreative creative)
    {
        float s = o.Scale;
        var light = Color.Lerp(creative.Color, Color.White, 0.55f);
        Rounded(o.CardMin, o.CardMax, 28 * s, light, Color.Lerp(creative.Color, Color.Black, 0.1f));
        // A hill with the car on its crest.
        var mid = new Vector2((o.CardMin.X + o.CardMax.X) * 0.5f, o.CardMin.Y + 300 * s);
        _batch.Clear();
        // The crest is a parabola sampled at 33 points: 40 units below mid in the middle (t = 0.5)
        // and 90 at both ends. The two bottom corners close the outline. It stays convex, as
        // FillConvex needs, only while those corners lie below the ends, so the card must be
        // taller than 300 + 90 + 120 = 510 units.
        for (int i = 0; i <= 32; i++)
        {
            float t = i / 32f;
            float x = o.CardMin.X + 28 * s + (o.CardMax.X - o.CardMin.X - 56 * s) * t;
            _batch.Add(new Vector2(x, mid.Y + 40 * s + 50 * s * MathF.Pow(2f * t - 1f, 2f)));
        }
        _batch.Add(new Vector2(o.CardMax.X - 28 * s, o.CardMax.Y - 120 * s));
        _batch.Add(new Vector2(o.CardMin.X + 28 * s, o.CardMax.Y - 120 * s));
        _batch.FillConvex(Identity, new Color(80, 170, 80), new Color(46, 120, 58), false);
        bool car = creative.Kind == "car";
        if (!car)
        {
            // A tip: a road drawn ahead of the car, as the player draws it.
            _batch.Clear();
            // The road runs from (-20, 44) to (280, 14) relative to mid, dipping slightly up to t
            // = 0.25 before it climbs.
            for (int i = 0; i <= 12; i++)
            {
                float t = i / 12f;
                _batch.Add(new Vector2(mid.X + (-20 + 300 * t) * s, mid.Y + (44 + 30 * t - 60 * t * t) * s));
            }
            // Both strokes use the same points, so the batch must not be cleared between them. The
            // wide dark one goes first and shows as an edge of 3 units on each side of the light
            // one.
            _batch.Stroke(_batch.Points, false, 14 * s, Identity, Color.Lerp(creative.Color, Color.Black, 0.35f));
            _batch.Stroke(_batch.Points, false, 8 * s, Identity, Paper);
        }
        var paint = car ? creative.Color : new Color(216, 52, 44);
        // At scale 1.9 the tip's car reaches from about -208 to 28 units around mid, so, drawn
        // after the road, its front covers the road's start.
        DrawCar(mid + new Vector2(car ? 0 : -90 * s, 41 * s), 1.9f * s, 0f, paint, 0f);
        _batch.Flush();
        Label(car ? "NOW IN THE GARAGE" : "ROAD TIP", mid.X, o.CardMin.Y + 64 * s, 34 * s, Paper, TextAlignment.Center);
        Label(creative.Text, mid.X, o.CardMax.Y - 70 * s, FitSize(creative.Text, 30 * s, o.CardMax.X - o.CardMin.X - 80 * s),
            Ink, TextAlignment.Center);
    }

    private void DrawClip(AdOverlay o, RewardedVideoAd video, HouseCreative creative)
    {
        float s = o.Scale;
        // Scrolling and wheel turn depend on the seconds shown alone, so they stand still whenever
        // that count does.
        float t = (float)video.ShownSeconds;
        Rounded(o.CardMin, o.CardMax, 28 * s, new Color(120, 190, 240), new Color(214, 236, 250));
        _batch.ScreenDisc(new Vector2(o.CardMax.X - 150 * s, o.CardMin.Y + 110 * s), 44 * s, new Color(255, 222, 120));
        // Rolling hills that scroll past; the car rides on them.
        float left = o.CardMin.X + 20 * s, right = o.CardMax.X - 20 * s, foot = o.CardMax.Y - 80 * s;
        float scroll = t * 160f * s;
        // The far hills move at 0.4 of the near ones' speed, which gives depth, and are drawn
        // first so the near ones overlap them. Dividing the wave number by s keeps the same number
        // of hills on the card at any scale.
        Hills(left, right, foot, o.CardMin.Y + 330 * s, 34 * s, scroll * 0.4f, 0.006f / s, new Color(120, 175, 120));
        Hills(left, right, foot, o.CardMin.Y + 380 * s, 26 * s, scroll, 0.011f / s, new Color(70, 150, 70));
        // Progress 0 puts the car at 20% of the width, 0.5 in the middle and 1 at 80%.
        float carX = left + (right - left) * (0.2f + 0.6f * video.Progress);
        // These arguments must match the near Hills call above, or the car leaves the ground it
        // appears to drive on.
        float ground = HillY(carX, o.CardMin.Y + 380 * s, 26 * s, scroll, 0.011f / s);
        // The slope is measured over 4 pixels: ground 2 pixels lower there gives 0.5, a tilt of
        // about 27 degrees, nose down.
        float slope = (HillY(carX + 4, o.CardMin.Y + 380 * s, 26 * s, scroll, 0.011f / s) - ground) / 4f;
        DrawCar(new Vector2(carX, ground - 2 * s), 1.3f * s, MathF.Atan(slope), creative.Color, t * 9f);
        // Progress bar along the foot of the card.
        float r = (o.BarMax.Y - o.BarMin.Y) * 0.5f;
        Rounded(o.BarMin, o.BarMax, r, new Color(255, 255, 255, 150), Color.Transparent);
        if (video.Progress > 0f)
        {
            // The fill is at least as wide as it is high, so its round ends keep their shape: on a
            // bar of 400 by 20, 1% gives 20 pixels rather than 4. At zero progress nothing is
            // drawn.
            var fillMax = new Vector2(o.BarMin.X + Math.Max(2 * r, (o.BarMax.X - o.BarMin.X) * video.Progress), o.BarMax.Y);
            Rounded(o.BarMin, fillMax, r, Badge, Color.Transparent);
        }
        // The white captions sit on dark plates: the sky and the hills behind them are light.
        var plate = new Color(16, 32, 56, 190);
        float cx = (o.CardMin.X + o.CardMax.X) * 0.5f, half = (o.CardMax.X - o.CardMin.X) * 0.5f - 100 * s;
        Rounded(new Vector2(cx - half, o.CardMin.Y + 30 * s), new Vector2(cx + half, o.CardMin.Y + 82 * s), 20 * s, plate, Color.Transparent);
        Rounded(new Vector2(cx - half, o.BarMin.Y - 44 * s), new Vector2(cx + half, o.BarMin.Y - 6 * s), 16 * s, plate, Color.Transparent);
        _batch.Flush();
        string line = video.Finished ? "REWARD EARNED: CLOSE TO GO ON" : "WATCH TO THE END FOR FULL LIVES";
        Label(line, (o.CardMin.X + o.CardMax.X) * 0.5f, o.CardMin.Y + 56 * s, 30 * s, Paper, TextAlignment.Center);
        Label(creative.Text, (o.CardMin.X + o.CardMax.X) * 0.5f, o.BarMin.Y - 24 * s,
            FitSize(creative.Text, 22 * s, o.CardMax.X - o.CardMin.X - 100 * s), Paper, TextAlignment.Center);
    }

    private void DrawClose(AdOverlay o)
    {
        float r = o.CloseRadius;
        _batch.ScreenDisc(o.CloseCenter + new Vector2(0, r * 0.12f), r * 1.08f, new Color(0, 0, 0, 80));
        _batch.ScreenDisc(o.CloseCenter, r, Color.White);
        // Row-vector order: the bars turn about their own centre first and then move to the
        // button. Reversed, they would swing around the screen's origin.
        var m = Matrix3x2.CreateRotation(MathF.PI / 4f) * Matrix3x2.CreateTranslation(o.CloseCenter);
        _batch.Clear();
        _batch.AddRect(new Vector2(-r * 0.55f, -r * 0.09f), new Vector2(r * 0.55f, r * 0.09f));
        _batch.FillConvex(m, Ink, Color.Transparent, false);
        _batch.Clear();
        _batch.AddRect(new Vector2(-r * 0.09f, -r * 0.55f), new Vector2(r * 0.09f, r * 0.55f));
        _batch.FillConvex(m, Ink, Color.Transparent, false);
    }

    // ----- Shapes ------------------------------------------------------------------------------------------

    private static float HillY(float x, float top, float amplitude, float scroll, float k) =>
        top + amplitude * (MathF.Sin((x + scroll) * k) * 0.7f + MathF.Sin((x + scroll) * k * 2.3f + 1f) * 0.3f);

    private void Hills(float left, float right, float foot, float top, float amplitude, float scroll, float k, Color color)
    {
        const int Steps = 48;
        for (int i = 0; i < Steps; i++)
        {
            // A strip's right edge is computed as the next one's left edge is, so the strips meet
            // without gaps. HillY's two waves have weights 0.7 and 0.3, so the crest stays within
            // amplitude of top; foot must lie below that.
            float x0 = left + (right - left) * i / Steps, x1 = left + (right - left) * (i + 1) / Steps;
            var a = new Vector2(x0, HillY(x0, top, amplitude, scroll, k));
            var b = new Vector2(x1, HillY(x1, top, amplitude, scroll, k));
            _batch.Quad(a, color, b, color, new Vector2(x1, foot), color, new Vector2(x0, foot), color);
        }
    }

    // A car in side view, its wheels resting on (0, 0) of its own space; a unit is about a pixel at scale 1.
    private void DrawCar(Vector2 at, float scale, float angle, Color paint, float wheelTurn)
    {
        // Scaling and turning happen about (0, 0), the point between the wheels on the ground, so
        // a tilted car stays on its spot. Up is negative y in this space.
        var m = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(at);
        _batch.Clear();
        _batch.AddRoundedRect(new Vector2(-62, -46), new Vector2(62, -16), 10, scale);
        _batch.FillConvex(m, Color.Lerp(paint, Color.White, 0.15f), Color.Lerp(paint, Color.Black, 0.25f), false);
        _batch.Clear();
        _batch.Add(new Vector2(-30, -46));
        _batch.Add(new Vector2(-18, -72));
        _batch.Add(new Vector2(22, -72));
        _batch.Add(new Vector2(38, -46));
        _batch.FillConvex(m, Color.Lerp(paint, Color.Black, 0.1f), Color.Transparent, false);
        _batch.Clear();
        _batch.Add(new Vector2(-24, -49));
        _batch.Add(new Vector2(-15, -67));
        _batch.Add(new Vector2(18, -67));
        _batch.Add(new Vector2(30, -49));
        _batch.FillConvex(m, new Color(200, 230, 250), new Color(140, 190, 225), false);
        foreach (float x in (ReadOnlySpan<float>)[-38f, 38f])
        {
            var hub = new Vector2(x, -16);
            _batch.Disc(hub, 17, m, new Color(30, 30, 34), 24);
            _batch.Disc(hub, 8, m, new Color(190, 190, 196), 16);
            // A small dot circling 6 units from the hub makes the rolling visible; wheelTurn is in
            // radians, and 0 puts the dot on the hub's right.
            var spoke = new Vector2(MathF.Cos(wheelTurn), MathF.Sin(wheelTurn)) * 6f;
            _batch.Disc(hub + spoke, 2.5f, m, new Color(90, 90, 96), 8);
        }
    }

    private void DrawBulb(Vector2 c, float r, Color color)
    {
        // The glass reaches down to 0.6 r and the socket starts at 0.45 r, so they overlap without
        // a gap.
        _batch.ScreenDisc(c - new Vector2(0, r * 0.15f), r * 0.75f, color);
        _batch.Quad(c + new Vector2(-r * 0.3f, r * 0.45f), Ink, c + new Vector2(r * 0.3f, r * 0.45f), Ink,
            c + new Vector2(r * 0.25f, r * 0.8f), Ink, c + new Vector2(-r * 0.25f, r * 0.8f), Ink);
    }

    private void Rounded(Vector2 min, Vector2 max, float radius, Color top, Color bottom)
    {
        // Discards whatever outline the batch held, so don't call this while gathering points for
        // another shape.
        _batch.Clear();
        _batch.AddRoundedRect(min, max, radius, 1f);
        _batch.FillConvex(Identity, top, bottom, false);
    }

    // ----- Text --------------------------------------------------------------------------------------------

    private byte[] Utf8(string text)
    {
        if (!_utf8.TryGetValue(text, out var bytes))
        {
            // Raylib reads up to a zero byte, so one is appended before encoding.
            bytes = Encoding.UTF8.GetBytes(text + "\0");
            // Keeps changing texts from growing the cache without end: a miss with more than 256
            // entries held empties it whole, and strings still in use are simply encoded again.
            if (_utf8.Count > 256) _utf8.Clear();
            _utf8[text] = bytes;
        }
        return bytes;
    }

    private float Width(string text, float size)
    {
        // The array is pinned only for the duration of the call.
        fixed (byte* p = Utf8(text)) return Raylib.MeasureTextEx(_font.Font, (sbyte*)p, size, _font.Spacing(size)).X;
    }

    // The letter height at which the text fits the width, at most the given size.
    private float FitSize(string text, float size, float width)
    {
        float w = Width(text, size);
        // Takes width as proportional to size: text 600 wide at size 30 with 400 allowed gets size
        // 20. Text that measures zero keeps its size, which avoids dividing by zero. A limit of
        // zero or less can give a size of zero or less, which Label drops.
        return w <= width || w <= 0f ? size : size * width / w;
    }

    private void Label(string text, float x, float centerY, float size, Color color, TextAlignment align)
    {
        if (size < 1f) return;
        float w = Width(text, size);
        float left = align switch
        {
            TextAlignment.Center => x - w * 0.5f,
            TextAlignment.Right => x - w,
            _ => x,
        };
        // Whole-pixel positions keep the letters from blurring between pixels.
        fixed (byte* p = Utf8(text))
            Raylib.DrawTextEx(_font.Font, (sbyte*)p, new Vector2(MathF.Round(left), MathF.Round(centerY - size * 0.5f)), size,
                _font.Spacing(size), new Raylib_cs.Color(color.R, color.G, color.B, color.A));
    }
}
