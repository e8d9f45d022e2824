/*
 * Turns each WAV clip into a PNG made of a waveform strip above a spectrogram. The write loop
 * decodes a file and draws its first channel only, so a fault in another channel does not show.
 * Both halves share one samples-per-column figure, which keeps a sound in the waveform directly
 * above its spectrum. The spectrogram runs a windowed Fourier transform per column and maps bin
 * levels to colour.
 */
using System.Numerics;
using Bumo.Bake.Sounds.Synth;
using SkiaSharp;

namespace Bumo.Bake.Sounds;

/// <summary>
/// Pictures of baked clips for checking them by eye: the waveform's envelope on top, a spectrogram
/// (50 Hz at the bottom, log scale up to Nyquist, brighter is louder, 80 dB range) below, and a
/// tick every 0.1 s (every second for long files). For developers only; never shipped.
/// </summary>
public static class Preview
{
    private const int Width = 1200, WaveHeight = 200, SpectrumHeight = 300, FftSize = 1024;

    /// <summary>Writes <c>name.png</c> into <paramref name="folder"/> for each WAV file given.</summary>
    public static void Write(IReadOnlyDictionary<string, byte[]> files, string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, bytes) in files)
        {
            var wav = WavFile.Read(bytes);
            using var image = Draw(wav.Channels[0], wav.SampleRate);
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(Path.Combine(folder, Path.GetFileNameWithoutExtension(name) + ".png"), data.ToArray());
        }
    }

    private static SKImage Draw(float[] samples, int rate)
    {
        var info = new SKImageInfo(Width, WaveHeight + SpectrumHeight);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Black);
        using var wave = new SKPaint { Color = new SKColor(120, 220, 140), StrokeWidth = 1 };
        // At least one sample per column, so short clips are not stretched: 48000 samples give 40
        // per column, while 600 give 1 and fill only the left half of the picture.
        var perColumn = Math.Max(1.0, (double)samples.Length / Width);
        for (var x = 0; x < Width; x++)
        {
            var from = (int)(x * perColumn);
            var to = Math.Min(samples.Length, (int)((x + 1) * perColumn));
            if (from >= to) break;
            // Starting both at 0 makes each line touch the centre, so a column is filled even when
            // its samples lie on one side of zero.
            float min = 0, max = 0;
            for (var i = from; i < to; i++) { min = Math.Min(min, samples[i]); max = Math.Max(max, samples[i]); }
            // Full scale maps +1 to y 0 and -1 to y 200; the extra pixel keeps silence visible as
            // a thin line.
            canvas.DrawLine(x, WaveHeight / 2f * (1 - max), x, WaveHeight / 2f * (1 - min) + 1, wave);
        }
        DrawSpectrogram(canvas, samples, rate, perColumn);
        var seconds = (double)samples.Length / rate;
        var step = seconds > 5 ? 1.0 : 0.1;
        using var grid = new SKPaint { Color = new SKColor(90, 90, 90, 160), StrokeWidth = 1 };
        for (var t = step; t < seconds; t += step)
        {
            // Scales to the width really drawn, which is the sample count when the clip has fewer
            // samples than columns.
            var x = (float)(t / seconds * Math.Min(Width, samples.Length));
            canvas.DrawLine(x, 0, x, 8, grid);
            canvas.DrawLine(x, WaveHeight - 8, x, WaveHeight, grid);
        }
        return surface.Snapshot();
    }

    private static void DrawSpectrogram(SKCanvas canvas, float[] samples, int rate, double perColumn)
    {
        // A Hann window fades both frame ends to limit leakage between bins. Its mean is 0.5, so a
        // full-scale sine peaks at FftSize / 4, the divisor used for the level below.
        var window = Enumerable.Range(0, FftSize).Select(i => 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / FftSize)).ToArray();
        var frame = new Complex[FftSize];
        using var paint = new SKPaint();
        for (var x = 0; x < Width && x * perColumn < samples.Length; x++)
        {
            var centre = (int)((x + 0.5) * perColumn);
            for (var i = 0; i < FftSize; i++)
            {
                // The frame is centred on the column, and positions outside the clip count as
                // silence.
                var at = centre - FftSize / 2 + i;
                frame[i] = at >= 0 && at < samples.Length ? samples[at] * window[i] : 0;
            }
            Fft(frame);
            for (var y = 0; y < SpectrumHeight; y++)
            {
                var fraction = (double)(SpectrumHeight - 1 - y) / SpectrumHeight;
                // Each row up multiplies the frequency by a constant ratio. At 32 kHz the bottom
                // row is 50 Hz, 1.6 truncated to bin 1, and the top is about 15.7 kHz, bin 502.
                // The clamp leaves out DC and the Nyquist bin.
                var bin = Math.Clamp((int)(50.0 / rate * FftSize * Math.Pow(rate / 2 / 50.0, fraction)), 1, FftSize / 2 - 1);
                var db = Signal.ToDb(frame[bin].Magnitude / (FftSize / 4.0));
                // -80 dB or less becomes 0, -40 dB becomes 127 and 0 dB or more becomes 255.
                var level = (byte)Math.Clamp((db + 80) / 80 * 255, 0, 255);
                paint.Color = new SKColor(level, (byte)(level * level / 255), (byte)(40 + level * 0.3));
                canvas.DrawPoint(x, WaveHeight + y, paint);
            }
        }
    }

    // In-place radix-2 transform; the length is a power of two.
    private static void Fft(Complex[] a)
    {
        var n = a.Length;
        // Reorders the input by bit-reversed index, with j counting from the top bit down. For n =
        // 8, i = 1 pairs with j = 4; the i < j test swaps each pair once, as a second swap would
        // undo it.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        // Merges transforms of half the length into ones of length len, doubling until one spans
        // the array. This relies on the reordering above.
        for (var len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (var i = 0; i < n; i += len)
            {
                var wk = Complex.One;
                for (var k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * wk;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    wk *= w;
                }
            }
        }
    }
}
