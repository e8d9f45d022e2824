/*
 * Draws the panel's shapes by handing SVG text to the engine's texture importer and wrapping the
 * result in a new sprite on each call.
 */
using System.Text;
using Stage.Art;
using Stage.Assets;

namespace Bumo.Pad.Panel;

/// <summary>The panel's own few shapes, drawn as vector art so the pad needs no asset files.</summary>
internal static class PadArt
{
    /// <summary>
    /// A stroke straddles the outline, so a stroked circle gets the smaller radius: 29 plus half of
    /// 3 reaches 30.5, inside the 32 available from centre to edge.
    /// </summary>
    public static Sprite Circle(string name, string fill, string? stroke = null) => Svg(name,
        $"""<svg xmlns="http://www.w3.org/2000/svg" width="64" height="64"><circle cx="32" cy="32" r="{(stroke is null ? 31 : 29)}" fill="{fill}"{(stroke is null ? "" : $" stroke=\"{stroke}\" stroke-width=\"3\"")}/></svg>""");

    public static Sprite DrumHead() => Svg("pad-head",
        """
        <svg xmlns="http://www.w3.org/2000/svg" width="256" height="256">
          <circle cx="128" cy="132" r="122" fill="#0E1322"/>
          <circle cx="128" cy="126" r="122" fill="#3A4670"/>
          <circle cx="128" cy="126" r="104" fill="#2A3456"/>
          <circle cx="128" cy="126" r="96" fill="#1F2742" stroke="#5E6784" stroke-width="2"/>
          <circle cx="128" cy="126" r="26" fill="#FF7A45" opacity="0.85"/>
        </svg>
        """);

    /// <summary>
    /// The border of 16 exceeds the corner radius of 14, so the whole curve lies in the corner
    /// slices and keeps its shape when a sliced image is stretched.
    /// </summary>
    public static Sprite Rounded(string name, string fill) => Svg(name,
        $"""<svg xmlns="http://www.w3.org/2000/svg" width="48" height="48"><rect x="0" y="0" width="48" height="48" rx="14" fill="{fill}"/></svg>""",
        border: 16);

    private static Sprite Svg(string name, string svg, float border = 0)
    {
        var texture = StageArt.ImportTexture(name + ".svg", Encoding.UTF8.GetBytes(svg))!;
        var sprite = new Sprite(texture);
        if (border > 0) sprite.Border = new System.Numerics.Vector4(border);
        return sprite;
    }
}
