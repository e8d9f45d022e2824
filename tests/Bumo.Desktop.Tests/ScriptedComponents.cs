using Stage;
using Stage.Events;

namespace Bumo.Desktop.Tests;

/// <summary>Shows a text; the sample scene's readouts.</summary>
public sealed class Readout : Behaviour, ITextView
{
    public string Text { get; set; } = "";
}

/// <summary>A text box the scripts type into.</summary>
public sealed class NameBox : Behaviour, ITextView, ITextEntry
{
    public string Text { get; set; } = "";

    public void TypeReplacing(string text) => Text = text.Trim();
}

/// <summary>Counts taps into a readout and greets whoever is in the name box; opens a panel on the third tap.</summary>
public sealed class Tally : Behaviour, IPointerClickHandler
{
    public Readout? Count;
    public Readout? Greeting;
    public NameBox? NameInput;
    public SceneObject? Prize;
    public int PrizeAt = 3;
    private int _taps;

    public void OnPointerClick(PointerEventData e)
    {
        _taps++;
        if (Count is not null) Count.Text = _taps.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Greeting is not null && NameInput is not null) Greeting.Text = $"Hi {NameInput.Text}";
        if (_taps == PrizeAt) Prize?.SetActive(true);
        Engine.Log.Info($"tap {_taps}");
    }
}
