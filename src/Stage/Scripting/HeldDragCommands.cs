using System.Numerics;
using Stage.Events;
using Stage.Testing;

namespace Stage.Scripting;

/// <summary>
/// A drag that stays held across commands, so a script can look at what a gesture does halfway:
/// <c>drag-hold PATH DX DY [SECONDS]</c> presses on the object and moves, <c>drag-move DX DY [SECONDS]</c>
/// moves on, <c>drag-release</c> lets go. Moves with SECONDS spread over that much engine time.
/// </summary>
internal static class HeldDragCommands
{
    public static void Register(ScenarioCommandRegistry r)
    {
        r.Register("drag-hold", Hold);
        r.Register("drag-move", Move);
        r.Register("drag-release", Release);
    }

    private static IEnumerable<object?> Hold(ScenarioContext c)
    {
        var target = c.Resolve(c.Arg(0));
        if (!Interaction.TryAim(target, out var events, out var centre, out var problem))
            throw c.Fail($"'{c.Arg(0)}' {problem ?? "is not drawn by a canvas"}");
        if (EventDispatch.FindHandler<IDragHandler>(events!.Raycast(centre)) is null) throw c.Fail($"'{c.Arg(0)}' has nothing that can be dragged");
        events.MovePointer(centre);
        events.PressPointer();
        yield return null;
        foreach (var step in Glide(c, events.PointerPosition, Delta(c, 1), Seconds(c, 3))) yield return step;
    }

    private static IEnumerable<object?> Move(ScenarioContext c) =>
        Glide(c, c.Engine.EventSystem.PointerPosition, Delta(c, 0), Seconds(c, 2));

    private static IEnumerable<object?> Release(ScenarioContext c)
    {
        c.Engine.EventSystem.ReleasePointer();
        yield return null;
    }

    private static IEnumerable<object?> Glide(ScenarioContext c, Vector2 from, Vector2 delta, double seconds)
    {
        var events = c.Engine.EventSystem;
        var start = c.Engine.Time.UnscaledTime;
        while (true)
        {
            var t = seconds <= 0 ? 1 : Math.Min(1, (c.Engine.Time.UnscaledTime - start) / seconds);
            events.MovePointer(from + delta * (float)t);
            yield return null;
            if (t >= 1) yield break;
        }
    }

    private static Vector2 Delta(ScenarioContext c, int at) => new((float)c.Number(at), (float)c.Number(at + 1));

    private static double Seconds(ScenarioContext c, int at) => c.Line.ArgCount > at ? c.Number(at) : 0;
}
