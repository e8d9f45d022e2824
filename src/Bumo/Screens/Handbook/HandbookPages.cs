using System.Globalization;
using System.Text;

namespace OrvFramework;

/// <summary>
/// The handbook's pages in book order: the cover, a spread per rhythm figure (the figure, then how
/// to count and practise it), a spread per meter (a bar, then counting it with rests), the last page.
/// </summary>
public static class HandbookPages
{
    /// <summary>Colour of a counted syllable that is played, and of one that is only counted.</summary>
    public const string Played = "#FF7A45", Silent = "#5E6784";

    private static readonly string[] _sixteenths = ["1", "e", "&", "a"];
    private static readonly string[] _triplets = ["1", "la", "li"];

    /// <summary>Number of pages for <paramref name="figures"/> rhythm figures and <paramref name="meters"/> meters.</summary>
    public static int Count(int figures, int meters) => 2 + 2 * (figures + meters);

    public static List<HandbookPage> Build(IReadOnlyList<RhythmicEntity> figures, IReadOnlyList<BeatsEntity> meters)
    {
        var pages = new List<HandbookPage> { new("节奏手册", "认识节奏型和拍号", "拖动右下角翻页，或点右半页；\n键盘 ← → 也可以翻页。") };
        foreach (var figure in figures)
        {
            var triplet = figure.RhythmicData.Any(o => MathF.Abs(o - 1f / 3) < 0.01f);
            var count = CountLine(figure.RhythmicData, triplet);
            pages.Add(new HandbookPage(figure.Name, figure.Desc, $"一拍打 {figure.RhythmicData.Count} 下：\n{count}"));
            pages.Add(new HandbookPage("怎么数", triplet ? "一拍平分成 3 份" : "一拍平分成 4 份",
                $"边数边打，亮的音节才打：\n{count}\n练习：节拍器 60，连打 4 小节不出错，再加到 80。"));
        }
        foreach (var meter in meters)
        {
            var beats = meter.Id;
            pages.Add(new HandbookPage(meter.Name, $"{meter.Desc} · 每小节 {beats} 拍",
                $"四分音符为一拍，第一拍是重拍（>）：\n{BarCount(beats, accentOnly: false)}"));
            pages.Add(new HandbookPage("数拍子", "休止：数出来，不打",
                $"只打第一拍，其余拍数着休止：\n{BarCount(beats, accentOnly: true)}\n速度在 {meter.Bpm_Collars.ToString(CultureInfo.InvariantCulture)}–{meter.Bpm_Caps.ToString(CultureInfo.InvariantCulture)} 之间任选。"));
        }
        pages.Add(new HandbookPage("练完啦", "", "回到课程选择，挑一个节奏型和拍号，\n开始练习吧！"));
        return pages;
    }

    /// <summary>The syllables of one beat, played ones in <see cref="Played"/>: "1 e &amp; a" or "1 la li".</summary>
    public static string CountLine(IReadOnlyList<float> onsets, bool triplet)
    {
        var syllables = triplet ? _triplets : _sixteenths;
        var sb = new StringBuilder();
        for (var i = 0; i < syllables.Length; i++)
        {
            var at = (float)i / syllables.Length;
            var played = onsets.Any(o => MathF.Abs(o - at) < 0.01f);
            if (i > 0) sb.Append("  ");
            sb.Append("<color=").Append(played ? Played : Silent).Append('>').Append(syllables[i]).Append("</color>");
        }
        return sb.ToString();
    }

    private static string BarCount(int beats, bool accentOnly)
    {
        var sb = new StringBuilder();
        for (var b = 1; b <= beats; b++)
        {
            if (b > 1) sb.Append("  ");
            var played = b == 1 || !accentOnly;
            sb.Append("<color=").Append(played ? Played : Silent).Append('>').Append(b.ToString(CultureInfo.InvariantCulture)).Append("</color>");
        }
        return sb.ToString();
    }
}
