namespace OrvFramework;

/// <summary>Asks <see cref="GameEntry"/> for a call every frame.</summary>
public interface IUpdateComponent
{
    int InstanceId { get; }

    void OnUpdate();
}

/// <summary>Asks <see cref="GameEntry"/> for a call every fixed step (0.02 s of game time).</summary>
public interface IFixedUpdateComponent
{
    int InstanceId { get; }

    void OnUpdate();
}
