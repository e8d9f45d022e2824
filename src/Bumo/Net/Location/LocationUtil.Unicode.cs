using System.Globalization;
using System.Text;

namespace OrvFramework;

public sealed partial class LocationUtil
{
    /// <summary>Text to and from a plain escape form: "u" and four hexadecimal digits per UTF-16 unit (中A is u4e2du0041).</summary>
    public static class StringUnicodeHelper
    {
        public static string String2Unicode(string value)
        {
            var sb = new StringBuilder(value.Length * 5);
            foreach (var c in value) sb.Append('u').Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            return sb.ToString();
        }

        /// <summary>The inverse of <see cref="String2Unicode"/>; a piece that is not a 16-bit hexadecimal number is skipped.</summary>
        public static string Unicode2String(string unicode)
        {
            var sb = new StringBuilder(unicode.Length / 5);
            foreach (var piece in unicode.Split('u', StringSplitOptions.RemoveEmptyEntries))
                if (ushort.TryParse(piece, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code)) sb.Append((char)code);
            return sb.ToString();
        }
    }
}
