using Stage;

namespace OrvFramework;

/// <summary>Turns its object about Z at a steady rate while active, on unscaled engine time (it turns in a paused game too): the wait indicator of the network overlay.</summary>
public sealed class UISpinner : Behaviour
{
    /// <summary>Degrees per second; positive turns clockwise on screen.</summary>
    public float DegreesPerSecond = 300;

    protected override void Update()
    {
        var angles = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = angles with { Z = (angles.Z - DegreesPerSecond * Time.UnscaledDeltaTime) % 360f };
    }
}
