using Stage;
using Stage.Testing;
using Stage.UI;
using OrvFramework.Tests.UI.Forms;

namespace OrvFramework.Tests.Screens;

/// <summary>Helpers the screen tests share on top of <see cref="FormsApp"/>: finding a form's nodes and clicking them as a user does.</summary>
internal static class ScreenRig
{
    /// <summary>The node named <paramref name="name"/> at or below <paramref name="form"/>, inactive ones included.</summary>
    public static SceneObject Node(this UIFormBase form, string name) =>
        form.GetComponentsInChildren<Transform>(includeInactive: true).Select(t => t.SceneObject).FirstOrDefault(o => o.Name == name)
        ?? throw new Xunit.Sdk.XunitException($"{form.SceneObject.Name} has no node {name}");

    /// <summary>Clicks <paramref name="name"/> through the event system and runs a frame.</summary>
    public static void Click(this FormsApp ui, UIFormBase form, string name)
    {
        Assert.True(Interaction.Click(form.Node(name), out var problem), $"{name}: {problem}");
        ui.App.Step();
    }

    /// <summary>The text shown by the node named <paramref name="name"/>.</summary>
    public static string TextOf(this UIFormBase form, string name) => form.Node(name).GetComponent<Text>()!.Content;
}
