/*
 * Checks how NotificationFacade ties notification names to commands: registering, sending,
 * removing, macro steps and the process-wide instance. The facade creates the command objects
 * itself, so a test cannot hold them beforehand; the commands report through static members
 * instead. Those outlive a single test, so tests that count or compare entries reset them first.
 */
using Facade;

namespace Engine.Tests.Facade;

public class FacadeCommandTests
{
    sealed class CountingCommand : SimpleCommand
    {
        public static readonly List<(CountingCommand Self, INotification Note)> Runs = new();
        int executions;

        public override void Execute(INotification notification)
        {
            // Counts per object, while Runs is shared by all of them. A reused command would reach
            // 2 here and fail the assertion.
            executions++;
            Assert.Equal(1, executions); // never reused
            Runs.Add((this, notification));
        }
    }

    [Fact]
    public void A_new_command_object_runs_for_every_notification_before_send_returns()
    {
        CountingCommand.Runs.Clear();
        var f = new NotificationFacade();
        f.RegisterCommand("START_UP", typeof(CountingCommand));

        f.SendNotification("START_UP", 0.76f, "t");
        // Checked straight after the call, so a command that was queued for later would be missed.
        Assert.Single(CountingCommand.Runs);
        f.SendNotification("START_UP");

        Assert.Equal(2, CountingCommand.Runs.Count);
        Assert.NotSame(CountingCommand.Runs[0].Self, CountingCommand.Runs[1].Self);
        var first = CountingCommand.Runs[0];
        // The body travels as object, so the expected float is boxed too and the two are compared
        // by value.
        Assert.Equal(("START_UP", (object?)0.76f, "t"), (first.Note.Name, first.Note.Body, first.Note.Type));
        Assert.Same(f, first.Self.Facade);
        Assert.Null(CountingCommand.Runs[1].Note.Body);
    }

    sealed class Recorder : SimpleCommand
    {
        public static readonly List<string> Log = new();
        public override void Execute(INotification n) => Log.Add(n.Name);
    }

    [Fact]
    public void Remove_and_has_command_and_names_compared_exactly()
    {
        Recorder.Log.Clear();
        var f = new NotificationFacade();
        f.RegisterCommand<Recorder>("START_UP");
        Assert.True(f.HasCommand("START_UP"));
        Assert.False(f.HasCommand("start_up"));

        f.SendNotification("start_up");
        f.RemoveCommand("START_UP");
        f.SendNotification("START_UP");
        f.RemoveCommand("START_UP"); // removing twice is harmless

        Assert.False(f.HasCommand("START_UP"));
        // Covers both sends: the lower-case one made while the command was registered, and the
        // exact one made after its removal.
        Assert.Empty(Recorder.Log);
    }

    /// <summary>
    /// Has no assertion: the test passes if the call does not throw.
    /// </summary>
    [Fact]
    public void Sending_a_name_nobody_listens_to_does_nothing() =>
        new NotificationFacade().SendNotification("NOBODY", new object());

    sealed class SelfRemovingCommand : SimpleCommand
    {
        public static int Runs;
        public override void Execute(INotification n)
        {
            Runs++;
            Facade.RemoveCommand(n.Name);
            // Sent from inside the running command. If the removal took effect only after the
            // dispatch, this would call the command again without end.
            SendNotification(n.Name); // no command any more: does nothing
        }
    }

    [Fact]
    public void A_command_can_remove_itself_while_running()
    {
        SelfRemovingCommand.Runs = 0;
        var f = new NotificationFacade();
        f.RegisterCommand<SelfRemovingCommand>("ONCE");
        f.SendNotification("ONCE");
        f.SendNotification("ONCE");
        Assert.Equal(1, SelfRemovingCommand.Runs);
    }

    /// <summary>
    /// The constructor needs an argument, so the facade could not create this command from its type
    /// alone.
    /// </summary>
    sealed class NoDefaultCtor(int x) : SimpleCommand { public int X = x; }

    /// <summary>
    /// The refusal must come at registration, not at the first send, so no notification is sent
    /// here.
    /// </summary>
    [Theory]
    [InlineData(typeof(string))]
    [InlineData(typeof(SimpleCommand))]
    [InlineData(typeof(NoDefaultCtor))]
    public void Registering_a_type_that_is_no_makeable_command_is_refused(Type t) =>
        Assert.Throws<ArgumentException>(() => new NotificationFacade().RegisterCommand("X", t));

    sealed class Step1 : SimpleCommand { public override void Execute(INotification n) => Recorder.Log.Add("1:" + n.Name); }
    sealed class Step2 : SimpleCommand { public override void Execute(INotification n) => Recorder.Log.Add("2:" + n.Name); }
    sealed class Both : MacroCommand
    {
        /// <summary>
        /// Uses both the generic and the Type overload; the order of these calls is the order in
        /// which the steps run.
        /// </summary>
        protected override void InitializeMacroCommand() { AddSubCommand<Step1>(); AddSubCommand(typeof(Step2)); }
    }

    [Fact]
    public void A_macro_command_runs_its_steps_in_order()
    {
        Recorder.Log.Clear();
        var f = new NotificationFacade();
        f.RegisterCommand<Both>("GO");
        f.SendNotification("GO");
        Assert.Equal(new[] { "1:GO", "2:GO" }, Recorder.Log);
    }

    [Fact]
    public void The_process_wide_instance_can_be_installed()
    {
        try
        {
            var mine = NotificationFacade.Install(new NotificationFacade());
            Assert.Same(mine, NotificationFacade.Instance);
            // This proxy was never registered with a facade, so it can only have got one from the
            // installed instance.
            Assert.Same(mine, new Proxy("p").Facade); // unregistered notifiers use the instance
        }
        finally { NotificationFacade.ResetInstance(); }
    }
}
