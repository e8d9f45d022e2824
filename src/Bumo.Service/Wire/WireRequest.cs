using System.Globalization;
using System.Reflection;
using Bumo.Service.Infrastructure;
using Microsoft.AspNetCore.Http.Features;

namespace Bumo.Service.Wire;

/// <summary>
/// One posted form with the four fields the app adds to every call. Reading a field that is missing
/// or malformed throws <see cref="WireFault"/> with <see cref="SysCodes.BadParameter"/>.
/// </summary>
public sealed class WireRequest
{
    private readonly IFormCollection _form;

    private WireRequest(IFormCollection form, int? fault)
    {
        _form = form;
        Fault = fault;
    }

    /// <summary>Why the request cannot be read at all; null when it can.</summary>
    public int? Fault { get; }

    public string DeviceId => Text("deviceIdentifier", Limits.DeviceId);
    public string DeviceModel => Text("deviceModel", Limits.DeviceModel, required: false);

    /// <summary>The account the wire filter checked against the device's session; 0 before that.</summary>
    public int UserId { get; internal set; }

    /// <summary>Minimal API binding: reads the URL-encoded form within the configured limits.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "The binding contract names the parameter.")]
    public static async ValueTask<WireRequest> BindAsync(HttpContext context, ParameterInfo? parameter)
    {
        var request = context.Request;
        if (!request.HasFormContentType || request.ContentType?.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase) != true)
            return new WireRequest(FormCollection.Empty, SysCodes.BadParameter);
        try
        {
            var form = await request.ReadFormAsync(context.RequestAborted);
            return new WireRequest(form, null);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return new WireRequest(FormCollection.Empty, SysCodes.TooLarge);
        }
        catch (InvalidDataException)
        {
            // Too many fields, or a key or value over the form limits.
            return new WireRequest(FormCollection.Empty, SysCodes.TooLarge);
        }
        catch (BadHttpRequestException)
        {
            return new WireRequest(FormCollection.Empty, SysCodes.BadParameter);
        }
    }

    public bool Has(string name) => _form.TryGetValue(name, out var v) && v.Count > 0;

    /// <summary>The field's text, at most <paramref name="maxLength"/> characters; "" when optional and absent.</summary>
    public string Text(string name, int maxLength, bool required = true)
    {
        if (!_form.TryGetValue(name, out var values) || values.Count == 0)
            return required ? throw new WireFault(SysCodes.BadParameter) : "";
        // A repeated field is ambiguous; refuse rather than guess which one the sender meant.
        if (values.Count > 1) throw new WireFault(SysCodes.BadParameter);
        var s = values[0] ?? "";
        if (s.Length > maxLength || (required && s.Length == 0)) throw new WireFault(SysCodes.BadParameter);
        return s;
    }

    public int Int(string name) =>
        int.TryParse(Text(name, 11), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v : throw new WireFault(SysCodes.BadParameter);

    public long Long(string name) =>
        long.TryParse(Text(name, 20), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v : throw new WireFault(SysCodes.BadParameter);

    /// <summary>The app writes bools as True or False; 1 and 0 are taken too.</summary>
    public bool Bool(string name) => Text(name, 5).ToLowerInvariant() switch
    {
        "true" or "1" => true,
        "false" or "0" => false,
        _ => throw new WireFault(SysCodes.BadParameter),
    };

    /// <summary>A finite float with a point as decimal separator.</summary>
    public float Float(string name) =>
        float.TryParse(Text(name, 24), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v : throw new WireFault(SysCodes.BadParameter);
}

/// <summary>Form limits for every call: a handful of short fields, nothing else.</summary>
internal static class WireLimits
{
    public const long MaxBody = 16 * 1024;

    public static void Apply(FormOptions o)
    {
        o.ValueCountLimit = 40;
        o.KeyLengthLimit = 64;
        o.ValueLengthLimit = 2048;
        o.MultipartBodyLengthLimit = MaxBody;
        o.BufferBodyLengthLimit = MaxBody;
    }
}
