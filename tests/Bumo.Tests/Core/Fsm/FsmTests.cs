/*
 * Checks the state machines created through GameEntry.Fsm: state changes, the typed data store,
 * destruction and the log lines of procedures. Test states write each lifecycle call to a journal
 * shared by the machines of one test, so the order can be compared across machines. A state's key
 * is its position in the array given to Create. The launch scene is opened and stepped once first,
 * because the tests go through the GameEntry slots.
 */
namespace OrvFramework.Tests.Core.Fsm;

public sealed class FsmTests : IDisposable
{
    private sealed class Owner;

    private sealed class State(string name, List<string> journal) : FsmState<Owner>
    {
        public override void OnEnter() => journal.Add("enter " + name);
        public override void OnUpdate() => journal.Add("update " + name);
        public override void OnLeave() => journal.Add("leave " + name);
        public override void OnDestroy() => journal.Add("destroy " + name);
    }

    private sealed class ProcedureAlpha : ProcedureBase;

    private sealed class ProcedureBeta : ProcedureBase;

    private readonly AppHarness _app = new();
    private readonly List<string> _journal = new();

    public FsmTests() => _app.Step();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Builds a machine with states S0, S1 and so on. S0 is entered inside Create, so each call
    /// adds an enter S0 line to the journal.
    /// </summary>
    private Fsm<Owner> Build(int count = 3) =>
        GameEntry.Fsm.Create(new Owner(), Enumerable.Range(0, count).Select(i => (FsmState<Owner>)new State("S" + i, _journal)).ToArray());

    [Fact]
    public void A_new_machine_is_in_its_first_state_before_the_creator_sees_it()
    {
        var fsm = Build();
        Assert.Equal(["enter S0"], _journal);
        Assert.Equal(0, fsm.CurrStateType);
        Assert.Same(fsm, fsm.GetState(2)!.CurrFsm);
        Assert.Null(fsm.GetState(3));
        // Ids are handed out consecutively, so a machine created next has the following id.
        Assert.Equal(fsm.FsmId + 1, Build().FsmId);
    }

    [Fact]
    public void Changing_state_leaves_then_enters_while_the_current_or_an_unknown_key_change_nothing()
    {
        var fsm = Build();
        // State 0 is already current, so this writes neither a leave nor an enter line.
        fsm.ChangeState(0);
        fsm.ChangeState(2);
        fsm.OnUpdate();
        // The key is unknown: an error is logged and S2 stays current, which the second update S2
        // line shows.
        fsm.ChangeState(7);
        fsm.OnUpdate();
        Assert.Equal(["enter S0", "leave S0", "enter S2", "update S2", "update S2"], _journal);
        Assert.Equal(2, fsm.CurrStateType);
        Assert.Contains(_app.Engine.Log.Entries, e => e.Level == Stage.LogLevel.Error && e.Text.Contains("no state 7"));
    }

    [Fact]
    public void The_data_store_logs_new_and_changed_values_and_keeps_one_type_per_key()
    {
        var fsm = Build();
        // A key that was not set yields the type's default, here 0.
        Assert.Equal(0, fsm.GetData<int>("level"));
        fsm.SetData("level", 5);
        fsm.SetData("level", 6);
        // The key already holds an int, so the string is refused: reading an int still gives 6 and
        // reading a string gives null.
        fsm.SetData("level", "six");
        Assert.Equal(6, fsm.GetData<int>("level"));
        Assert.Null(fsm.GetData<string>("level"));
        var lines = _app.Engine.Log.Entries.Select(e => e.Text).ToList();
        Assert.Contains("实例化新对象:level 5", lines);
        Assert.Contains("修改已有值:level 6", lines);
    }

    [Fact]
    public void Destroying_a_machine_leaves_its_state_and_destroys_all_states_and_the_component_shuts_all_down()
    {
        var first = Build(2);
        first.ChangeState(1);
        var second = Build(1);
        GameEntry.Fsm.DestroyFsm(first.FsmId);
        // Destroying the same id again does nothing; the journal below has one set of leave and
        // destroy lines for it.
        GameEntry.Fsm.DestroyFsm(first.FsmId);
        // The second enter S0 comes from the second machine. Destruction first leaves the current
        // state S1, then destroys the states in key order, including S0, which is not current.
        Assert.Equal(["enter S0", "leave S0", "enter S1", "enter S0", "leave S1", "destroy S0", "destroy S1"], _journal);
        Assert.Null(GameEntry.Fsm.FsmManager.GetFsm(first.FsmId));

        _journal.Clear();
        GameEntry.Fsm.ShutDown();
        Assert.Equal(["leave S0", "destroy S0"], _journal);
        // Zero is reachable because the harness runs without the launch flow, so no procedure
        // machine is built beside the test's own.
        Assert.Equal(0, GameEntry.Fsm.FsmManager.Count);
        Assert.Null(second.CurrState);
    }

    [Fact]
    public void Procedures_log_entering_and_leaving_by_class_name_in_white()
    {
        var fsm = GameEntry.Fsm.Create(new ProcedureManager(), [new ProcedureAlpha(), new ProcedureBeta()]);
        fsm.ChangeState(1);
        var lines = _app.Engine.Log.Entries.Select(e => e.Text).ToList();
        Assert.Contains("<color=#ffffff>OnEnter->ProcedureAlpha</color>", lines);
        Assert.Contains("<color=#ffffff>OnLeave->ProcedureAlpha</color>", lines);
        Assert.Contains("<color=#ffffff>OnEnter->ProcedureBeta</color>", lines);
    }
}
