/*
 * Draws the catalogue's JPEG thumbnails and synthesises its practice tracks, writing to thumb,
 * audio and score under the current directory. The statements run from top to bottom: folders,
 * font and palette come first because the local functions capture them, then tables of ids and
 * labels drive the picture calls, and a last loop turns the tracks into sound. A track's id names
 * its picture, MP3 and JSON score alike, and sound and score are computed from the same tempo and
 * figure tables, so their onsets agree. Random seeds come from ids, so a rerun repeats the same
 * stars and noise.
 */
#:package SkiaSharp
#:package SkiaSharp.NativeAssets.Linux
#:package Svg.Skia
// Makes the seeded catalogue's media: run `dotnet run make-media.cs` in this folder (needs `lame`
// for the MP3 tracks and a CJK font). The output is committed; the service never runs this.
#pragma warning disable CS0618 // SKPath is fine for a one-off generator
using System.Diagnostics;
using System.Text;
using SkiaSharp;

var root = Directory.GetCurrentDirectory();
Directory.CreateDirectory(Path.Combine(root, "thumb"));
Directory.CreateDirectory(Path.Combine(root, "audio"));
Directory.CreateDirectory(Path.Combine(root, "score"));
// Asks for an installed font that has this character, since the labels are Chinese. With none
// installed the default typeface is used, which may lack the glyphs.
var font = SKFontManager.Default.MatchCharacter('鼓') ?? SKTypeface.Default;

// Draws a labelled square on a diagonal gradient from c1 to c2 and saves it as thumb/name.jpg,
// replacing an earlier one. Measures derive from size, so the 512 pixel backgrounds keep the
// proportions of the 256 pixel cards. Only shape modulo 4 counts.
void Picture(string name, string label, uint c1, uint c2, int shape, int size = 256)
{
    using var bmp = new SKBitmap(size, size);
    using var canvas = new SKCanvas(bmp);
    using var bg = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(size, size), [new SKColor(c1), new SKColor(c2)], SKShaderTileMode.Clamp) };
    canvas.DrawRect(0, 0, size, size, bg);
    using var fg = new SKPaint { Color = new SKColor(255, 255, 255, 210), IsAntialias = true, StrokeWidth = size / 28f };
    float cx = size / 2f, cy = size * 0.42f, r = size * 0.22f;
    switch (shape % 4)
    {
        case 0: // drum pad
            canvas.DrawCircle(cx, cy, r, fg);
            // The inner disc takes the gradient's first colour to look like a hole in the pad. The
            // paint is shared, so the translucent white must be put back before the centre dot is
            // drawn.
            fg.Color = new SKColor(c1); canvas.DrawCircle(cx, cy, r * 0.7f, fg); fg.Color = new SKColor(255, 255, 255, 210);
            canvas.DrawCircle(cx, cy, r * 0.25f, fg);
            break;
        case 1: // note
            canvas.DrawOval(cx - r * 0.3f, cy + r * 0.55f, r * 0.42f, r * 0.3f, fg);
            canvas.DrawRect(cx + r * 0.05f, cy - r * 0.9f, size / 28f, r * 1.45f, fg);
            canvas.DrawRect(cx + r * 0.05f, cy - r * 0.9f, r * 0.6f, size / 22f, fg);
            break;
        case 2: // star
            using (var path = new SKPath())
            {
                for (int i = 0; i < 10; i++)
                {
                    // Ten corners 36 degrees apart, starting straight up at -90 degrees. Even ones
                    // lie at r and odd ones at 0.45 r, which gives five points: i = 1 is an inner
                    // corner at -54 degrees.
                    double a = -Math.PI / 2 + i * Math.PI / 5; float rr = i % 2 == 0 ? r : r * 0.45f;
                    var p = new SKPoint(cx + (float)(rr * Math.Cos(a)), cy + (float)(rr * Math.Sin(a)));
                    if (i == 0) path.MoveTo(p); else path.LineTo(p);
                }
                path.Close(); canvas.DrawPath(path, fg);
            }
            break;
        default: // face
            canvas.DrawCircle(cx, cy, r, fg);
            fg.Color = new SKColor(c2);
            canvas.DrawCircle(cx - r * 0.35f, cy - r * 0.15f, r * 0.12f, fg); canvas.DrawCircle(cx + r * 0.35f, cy - r * 0.15f, r * 0.12f, fg);
            // Angles run clockwise from the right because y grows downwards, so 20 degrees plus a
            // sweep of 140 covers the lower part of the oval: a smile. The switch to stroke style
            // comes last because the eyes need a filled paint.
            fg.Style = SKPaintStyle.Stroke; canvas.DrawArc(new SKRect(cx - r * 0.45f, cy - r * 0.2f, cx + r * 0.45f, cy + r * 0.55f), 20, 140, false, fg);
            break;
    }
    using var text = new SKFont(font, size / 9f);
    using var tp = new SKPaint { Color = SKColors.White, IsAntialias = true };
    canvas.DrawText(label, cx, size * 0.86f, SKTextAlign.Center, text, tp);
    using var data = bmp.Encode(SKEncodedImageFormat.Jpeg, 82);
    File.WriteAllBytes(Path.Combine(root, "thumb", name + ".jpg"), data.ToArray());
}

uint[][] palette = [[0xFF3F51B5, 0xFF00BCD4], [0xFFE91E63, 0xFFFF9800], [0xFF4CAF50, 0xFF009688], [0xFF673AB7, 0xFF2196F3], [0xFFFF5722, 0xFFFFC107], [0xFF795548, 0xFF8BC34A]];
// Wraps round the six colour pairs, so an id of any table can be passed as it is: P(7) gives the
// pair at index 1.
uint[] P(int i) => palette[i % palette.Length];

(int Id, string Name, int Bpm, int Figure)[] tracks =
    [(1, "雪人来袭", 80, 1), (2, "八分冲锋", 90, 2), (3, "附点终章", 96, 7), (4, "慢步练习曲", 60, 1),
     (5, "小小进行曲", 100, 2), (6, "摇滚律动", 120, 6), (7, "放克时间", 96, 3), (8, "极速挑战", 140, 6),
     (9, "晨光圆舞曲", 72, 1), (10, "雨滴小鼓", 84, 2), (11, "星河行军", 108, 4), (12, "三连音山谷", 88, 5),
     (13, "午夜放克", 104, 3), (14, "闪电十六分", 132, 6)];
foreach (var t in tracks) Picture(t.Id.ToString(), t.Name, P(t.Id)[0], P(t.Id)[1], 1);
// The game's card is the app's own art, cropped to the square the list shows.
void ArtPicture(string name, string svgPath, int size = 256)
{
    using var svg = new Svg.Skia.SKSvg();
    using var picture = svg.Load(svgPath) ?? throw new InvalidOperationException("cannot read " + svgPath);
    var bounds = picture.CullRect;
    // Dividing by the shorter side makes the art cover the whole square, and the translation
    // centres the overhang. Art of 400 x 200 at size 256 is scaled by 1.28 to 512 x 256 and moved
    // by -128, losing 128 pixels on either side.
    var scale = size / Math.Min(bounds.Width, bounds.Height);
    using var bmp = new SKBitmap(size, size);
    using var canvas = new SKCanvas(bmp);
    canvas.Clear(new SKColor(0xFF141A2E));
    canvas.Translate((size - bounds.Width * scale) / 2, (size - bounds.Height * scale) / 2);
    canvas.Scale(scale);
    canvas.DrawPicture(picture);
    using var data = bmp.Encode(SKEncodedImageFormat.Jpeg, 88);
    File.WriteAllBytes(Path.Combine(root, "thumb", name + ".jpg"), data.ToArray());
}
// The path climbs two folders from the current directory to reach the app's project, so the run
// depends on being started in this folder.
ArtPicture("game-1", Path.Combine(root, "..", "..", "Bumo", "Assets", "Game", "Sprites", "Ui", "game_alien.svg"));
// The empty first entry makes the index equal the id in the file name; the loop starts at 1 and
// skips it.
string[] cargo = ["", "专业鼓棒", "保护套", "贴纸套装", "练习记录本"];
for (int i = 1; i <= 4; i++) Picture($"cargo-{i}", cargo[i], P(i)[0], P(i)[1], 0);
(int Id, string Label)[] moreCargo = [(5, "收纳袋"), (6, "节拍器挂件"), (7, "练习耳机"), (8, "防滑胶带"), (9, "文化衫"), (10, "便携谱架"), (17, "清洁布"), (18, "节奏卡片")];
foreach (var c in moreCargo) Picture($"cargo-{c.Id}", c.Label, P(c.Id)[0], P(c.Id)[1], c.Id % 2 == 0 ? 0 : 1);
string[] unreal = ["星空背景", "森林背景", "小鼓手", "节拍猫", "音符龙", "小外星人"];
// Fills ids 11 to 16, the gap left in the table above. The first two are backgrounds and get the
// star; the other four are characters and get the face.
for (int i = 0; i < unreal.Length; i++) Picture($"cargo-{11 + i}", unreal[i], P(i + 2)[0], P(i + 2)[1], i < 2 ? 2 : 3);
string[] bgs = ["默认背景", "海边", "星空", "森林"];
for (int i = 0; i < bgs.Length; i++) Picture($"bg-{i}", bgs[i], P(i + 3)[0], P(i + 3)[1], 2, 512);
string[] pets = ["小布", "小圆", "小方", "小星", "小月", "小鼓手", "节拍猫", "音符龙", "小外星人"];
// The colour pair is passed in reverse, so a pet's eyes and mouth, drawn in c2, take the palette's
// first colour.
for (int i = 0; i < pets.Length; i++) Picture($"pet-{i}", pets[i], P(i)[1], P(i)[0], 3);
for (int i = 1; i <= 8; i++) WorkPicture(i);
for (int i = 1; i <= 6; i++) HeadPicture(i);

// Homework cards in the app's look (600 x 184, no text, rounded): the night sky over a stage floor, the
// calm left half for the row's texts, and at the right one motif per homework in the warm orange
// with a second colour of the palette: a drum, sticks, a stage light, a metronome.
void WorkPicture(int n, int w = 600, int h = 184)
{
    uint[] accents = [0xFF3DD6C6, 0xFF5AA9FF, 0xFFFFB547, 0xFFFFB08C];
    // Accent and motif both repeat after four cards, so they stay paired: cards 1 and 5 are both a
    // teal drum, told apart by their stars and the number of beat dots.
    var accent = new SKColor(accents[(n - 1) % accents.Length]);
    var orange = new SKColor(0xFFFF7A45);
    var lip = new SKColor(0xFFE0612F);
    using var bmp = new SKBitmap(w, h);
    using var canvas = new SKCanvas(bmp);
    // JPEG has no transparency: the corners are the list's surface colour, the card rounded at 24.
    canvas.Clear(new SKColor(0xFF1F2742));
    // The clip has to follow the Clear, which must reach the corners, and it stays in force for
    // all later drawing, so nothing below can spill over the rounded edge.
    canvas.ClipRoundRect(new SKRoundRect(new SKRect(0, 0, w, h), 24), antialias: true);
    using (var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [new SKColor(0xFF2A3456), new SKColor(0xFF141A2E)], SKShaderTileMode.Clamp) })
        canvas.DrawRect(0, 0, w, h, sky);
    // Seeded by the card number: a rerun scatters the same stars, and each card has its own sky.
    // Adding or reordering Next calls below moves the stars.
    var rnd = new Random(n * 7919);
    using var star = new SKPaint { IsAntialias = true };
    for (int i = 0; i < 28; i++)
    {
        star.Color = new SKColor(0xF4, 0xF6, 0xFB, (byte)rnd.Next(60, 180));
        // The upper bounds are exclusive. At the default height star centres lie between y 6 and
        // 109, well above the floor, which starts at 150.
        canvas.DrawCircle(rnd.Next(8, w - 8), rnd.Next(6, h * 3 / 5), rnd.Next(1, 3) * 0.8f, star);
    }
    // A soft glow of the accent behind the motif.
    using (var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(w * 0.78f, h * 0.55f), h * 0.8f, [accent.WithAlpha(90), accent.WithAlpha(0)], SKShaderTileMode.Clamp) })
        canvas.DrawRect(0, 0, w, h, glow);
    using var fill = new SKPaint { IsAntialias = true };
    // The stage floor, with its lighter rim.
    fill.Color = new SKColor(0xFF1F2742); canvas.DrawRect(0, h - 34, w, 34, fill);
    fill.Color = new SKColor(0xFF3A4670); canvas.DrawRect(0, h - 34, w, 3, fill);
    // The motifs are placed by fixed pixel offsets from these two anchors (468 and 150 by
    // default), so another card size moves them but does not scale them.
    float cx = w * 0.78f, floor = h - 34;
    switch ((n - 1) % 4)
    {
        case 0: // a snare drum: the lip below, the body, the head with a highlight oval
            // The lip goes first and the body covers all but its bottom: the lip spans y 72 to 146
            // and the body 66 to 136, leaving a 10 pixel edge that gives the drum depth.
            fill.Color = lip; canvas.DrawRoundRect(cx - 70, floor - 78, 140, 74, 14, 14, fill);
            fill.Color = orange; canvas.DrawRoundRect(cx - 70, floor - 84, 140, 70, 14, 14, fill);
            fill.Color = accent; canvas.DrawOval(cx, floor - 84, 70, 16, fill);
            fill.Color = new SKColor(255, 255, 255, 90); canvas.DrawOval(cx - 26, floor - 88, 22, 5, fill);
            break;
        case 1: // two crossed sticks over a practice pad
            fill.Color = new SKColor(0xFF3A4670); canvas.DrawOval(cx, floor - 10, 78, 14, fill);
            fill.Color = accent; canvas.DrawOval(cx, floor - 16, 70, 12, fill);
            using (var stick = new SKPaint { IsAntialias = true, Color = orange, StrokeWidth = 10, StrokeCap = SKStrokeCap.Round })
            {
                canvas.DrawLine(cx - 60, floor - 120, cx + 40, floor - 24, stick);
                canvas.DrawLine(cx + 60, floor - 120, cx - 40, floor - 24, stick);
                stick.Color = lip; stick.StrokeWidth = 4;
                canvas.DrawLine(cx - 56, floor - 112, cx + 34, floor - 26, stick);
            }
            break;
        case 2: // a stage light pouring its cone onto the floor
            using (var cone = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(cx, 20), new SKPoint(cx, floor), [accent.WithAlpha(150), accent.WithAlpha(20)], SKShaderTileMode.Clamp) })
            using (var path = new SKPath())
            {
                // The cone starts at y 34, inside the lamp housing, which reaches down to 42.
                // Drawing the housing afterwards hides the cone's cut-off top.
                path.MoveTo(cx - 14, 34); path.LineTo(cx + 14, 34); path.LineTo(cx + 80, floor); path.LineTo(cx - 80, floor); path.Close();
                canvas.DrawPath(path, cone);
            }
            fill.Color = lip; canvas.DrawRoundRect(cx - 26, 12, 52, 30, 10, 10, fill);
            fill.Color = orange; canvas.DrawRoundRect(cx - 26, 8, 52, 28, 10, 10, fill);
            fill.Color = accent; canvas.DrawOval(cx, floor - 2, 80, 8, fill);
            break;
        default: // a metronome with its arm swung out
            using (var body = new SKPath())
            {
                body.MoveTo(cx - 52, floor - 4); body.LineTo(cx - 22, floor - 124); body.LineTo(cx + 22, floor - 124); body.LineTo(cx + 52, floor - 4); body.Close();
                // The same outline moved 3 right and 4 down becomes the shaded edge. Restore
                // undoes the shift; without it the body would cover the shade exactly and the beat
                // dots would be displaced too.
                fill.Color = lip; canvas.Save(); canvas.Translate(3, 4); canvas.DrawPath(body, fill); canvas.Restore();
                fill.Color = orange; canvas.DrawPath(body, fill);
            }
            fill.Color = new SKColor(0xFF1B1208); canvas.DrawRect(cx - 26, floor - 44, 52, 10, fill);
            using (var arm = new SKPaint { IsAntialias = true, Color = accent, StrokeWidth = 6, StrokeCap = SKStrokeCap.Round })
                canvas.DrawLine(cx, floor - 40, cx + 34, floor - 132, arm);
            // The weight sits on the arm: 22 of the arm's 34 pixels across is about 60 of its 92
            // up, which is floor - 100. Move both together.
            fill.Color = accent; canvas.DrawCircle(cx + 22, floor - 100, 8, fill);
            break;
    }
    // Beat dots on the floor's rim: one per homework, to tell the cards apart at a glance.
    for (int i = 0; i < n; i++) { fill.Color = i % 4 == 0 ? orange : accent.WithAlpha(200); canvas.DrawCircle(24 + i * 18, floor + 17, 5, fill); }
    using var data = bmp.Encode(SKEncodedImageFormat.Jpeg, 90);
    File.WriteAllBytes(Path.Combine(root, "thumb", $"work-{n}.jpg"), data.ToArray());
}

// Head pictures in the app's look: a round face on the night background, one colour and one kind
// of ears per picture (fox, panda, robot, cat, owl, bear), a highlight oval and a lower shade.
void HeadPicture(int n, int size = 128)
{
    (uint Face, uint Shade, int Ears)[] heads =
        [(0xFFFF7A45, 0xFFE0612F, 0), (0xFFF4F6FB, 0xFFA9B1C7, 1), (0xFF3DD6C6, 0xFF23A89A, 2),
         (0xFFFFB547, 0xFFD9901E, 3), (0xFF5AA9FF, 0xFF3A7FD0, 4), (0xFFFFB08C, 0xFFE08A62, 5)];
    var (face, shade, ears) = heads[(n - 1) % heads.Length];
    using var bmp = new SKBitmap(size, size);
    using var canvas = new SKCanvas(bmp);
    // All coordinates below are on a 128 x 128 grid; this scale lets size change without touching
    // them.
    canvas.Scale(size / 128f);
    using (var bg = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 128), [new SKColor(0xFF2A3456), new SKColor(0xFF141A2E)], SKShaderTileMode.Clamp) })
        canvas.DrawRect(0, 0, 128, 128, bg);
    using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(face) };
    using var dark = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF1B1208) };
    void Ear(float x, float y, float r, uint colour) { paint.Color = new SKColor(colour); canvas.DrawCircle(x, y, r, paint); }
    // Draws a triangular ear with its base on y 52. The face and shade discs, drawn later, cover
    // that base, so only the tip stands out; the ears must therefore come before them.
    void Point(float x1, float x2, float tipX, float tipY, uint colour)
    {
        using var path = new SKPath();
        path.MoveTo(x1, 52); path.LineTo(tipX, tipY); path.LineTo(x2, 52); path.Close();
        paint.Color = new SKColor(colour); canvas.DrawPath(path, paint);
    }
    switch (ears)
    {
        case 0: Point(30, 58, 34, 18, face); Point(70, 98, 94, 18, face); break;            // fox
        case 1: Ear(38, 38, 14, 0xFF3A4670); Ear(90, 38, 14, 0xFF3A4670); break;           // panda
        // The robot has an antenna instead of ears: its rod runs from y 16 to 36, and the face,
        // whose top is at y 30, hides the foot.
        case 2: paint.Color = new SKColor(shade); canvas.DrawRect(62, 16, 4, 20, paint); Ear(64, 16, 6, 0xFFFF7A45); break; // robot
        case 3: Point(32, 56, 36, 22, face); Point(72, 96, 92, 22, face); break;            // cat
        case 4: Point(34, 54, 30, 26, shade); Point(74, 94, 98, 26, shade); break;          // owl
        default: Ear(40, 40, 13, shade); Ear(88, 40, 13, shade); break;                    // bear
    }
    // Shade first, the face over it a little higher: the lower-right crescent.
    paint.Color = new SKColor(shade); canvas.DrawCircle(66, 70, 38, paint);
    paint.Color = new SKColor(face); canvas.DrawCircle(63, 67, 37, paint);
    if (ears == 1) { paint.Color = new SKColor(0xFF1F2742); canvas.DrawOval(50, 64, 8, 10, paint); canvas.DrawOval(78, 64, 8, 10, paint); }
    if (ears == 4) { paint.Color = new SKColor(0xFFF4F6FB); canvas.DrawCircle(50, 64, 11, paint); canvas.DrawCircle(78, 64, 11, paint); }
    // Only the panda needs light eyes, because its patches are dark. The others borrow the dark
    // paint, which its own using disposes, hence the check before eye is disposed below.
    var eye = ears == 1 ? new SKPaint { IsAntialias = true, Color = new SKColor(0xFFF4F6FB) } : dark;
    canvas.DrawCircle(50, 64, 5, eye); canvas.DrawCircle(78, 64, 5, eye);
    if (eye != dark) eye.Dispose();
    using var mouth = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF1B1208), Style = SKPaintStyle.Stroke, StrokeWidth = 3.5f, StrokeCap = SKStrokeCap.Round };
    canvas.DrawArc(new SKRect(54, 70, 74, 86), 20, 140, false, mouth);
    using var light = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 90) };
    canvas.Save(); canvas.RotateDegrees(-30, 46, 44); canvas.DrawOval(46, 44, 10, 5.5f, light); canvas.Restore();
    using var data = bmp.Encode(SKEncodedImageFormat.Jpeg, 90);
    File.WriteAllBytes(Path.Combine(root, "thumb", $"head-{n}.jpg"), data.ToArray());
}

// Tracks: a kick on each beat, a click on the figure's onsets, a simple bass line; 20 seconds.
double[][] figures = [[], [0], [0, 0.5], [0, 0.5, 0.75], [0, 0.25, 0.5], [0, 1 / 3.0, 2 / 3.0], [0, 0.25, 0.5, 0.75], [0, 0.75], [0, 0.25]];
foreach (var t in tracks)
{
    // Twenty seconds of mono samples, 441,000 in all. The voices below are added into this one
    // buffer, and each checks against n because a beat near the end would run past it.
    const int rate = 22050; int n = rate * 20; var s = new float[n];
    double beat = 60.0 / t.Bpm; var rnd = new Random(t.Id);
    double[] bass = [55, 65.4, 73.4, 49];
    for (int b = 0; b * beat < 20; b++)
    {
        int at = (int)(b * beat * rate);
        // The kick is a sine whose pitch drops from 130 Hz towards 50 Hz while it fades, cut after
        // a sixth of a second.
        for (int k = 0; k < rate / 6 && at + k < n; k++) { double x = k / (double)rate; s[at + k] += (float)(0.8 * Math.Sin(2 * Math.PI * (50 + 80 * Math.Exp(-x * 30)) * x) * Math.Exp(-x * 12)); }
        foreach (var o in figures[t.Figure])
        {
            // At 96 BPM a beat lasts 0.625 s, so the 0.75 onset of figure 7 falls at 0.469 s,
            // sample 10335. The click is a burst of noise of at most 50 ms.
            int on = (int)((b + o) * beat * rate);
            for (int k = 0; k < rate / 20 && on + k < n; k++) s[on + k] += (float)((rnd.NextDouble() * 2 - 1) * 0.35 * Math.Exp(-k / (double)rate * 60));
        }
        // The integer division holds each bass frequency, in Hz, for four beats: beat 5 gives
        // index 1, 65.4 Hz. The line repeats after 16 beats.
        double f = bass[(b / 4) % bass.Length];
        for (int k = 0; k < (int)(beat * rate) && at + k < n; k++) { double x = k / (double)rate; s[at + k] += (float)(0.25 * Math.Sin(2 * Math.PI * f * x) * Math.Exp(-x * 3)); }
    }
    var wav = Path.Combine(Path.GetTempPath(), $"bumo-track-{t.Id}.wav");
    using (var w = new BinaryWriter(File.Create(wav)))
    {
        // A 44-byte PCM header: mono, 16 bits, two bytes a sample. The u8 literals are written as
        // raw bytes, whereas a string would get a length prefix, and the short casts keep those
        // fields two bytes wide; either change would shift the fields after it.
        w.Write("RIFF"u8); w.Write(36 + n * 2); w.Write("WAVEfmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16); w.Write("data"u8); w.Write(n * 2);
        // Kick, click and bass can add up to about 1.4, which times 30000 would not fit a short,
        // so the sum is clamped first.
        foreach (var v in s) w.Write((short)(Math.Clamp(v, -1f, 1f) * 30000));
    }
    // The writer's block has closed the file by now, so lame reads it complete. The wait keeps the
    // delete below from removing it while it is being read.
    Process.Start("lame", ["--quiet", "-b", "48", "-m", "m", wav, Path.Combine(root, "audio", $"{t.Id}.mp3")])!.WaitForExit();
    File.Delete(wav);
    // The cast keeps whole beats only: at 80 BPM 20 / 0.75 gives 26 beats, the last starting at
    // 18.75 s. Times are seconds from the start of the track, rounded to milliseconds.
    var onsets = Enumerable.Range(0, (int)(20 / beat)).SelectMany(b => figures[t.Figure].Select(o => Math.Round((b + o) * beat, 3)));
    // Doubled braces stand for literal ones in an interpolated string, and UTF8Encoding(false)
    // leaves out the byte order mark, which JSON parsers may reject.
    File.WriteAllText(Path.Combine(root, "score", $"{t.Id}.json"),
        $"{{\"MusicId\":{t.Id},\"Name\":\"{t.Name}\",\"Bpm\":{t.Bpm},\"Beats\":4,\"Rhythm\":{t.Figure},\"Onsets\":[{string.Join(",", onsets)}]}}\n", new UTF8Encoding(false));
}
Console.WriteLine("media written to " + root);
