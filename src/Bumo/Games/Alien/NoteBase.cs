namespace OrvFramework;

/// <summary>Base of the game's pooled notes.</summary>
public abstract class NoteBase : OrvOtherComponent
{
    /// <summary>Runs when the note goes back to its pool.</summary>
    public abstract void OnDespawn();
}

/// <summary>A snowman note: its colour and animator are set in its template.</summary>
public class EnemySnowman : AlienNote
{
    public bool IfWhite = true;

    public Stage.Animation.Animator? Anim;
}

/// <summary>Placeholder behaviours some note templates carry; they do nothing.</summary>
public sealed class EnemySnowmanController : OrvOtherComponent { }

/// <inheritdoc cref="EnemySnowmanController"/>
public sealed class NoteCreator : OrvOtherComponent { }
