namespace Facade;

/// <summary>Runs once per notification. The facade makes a new command object for every notification.</summary>
public interface ICommand
{
    void Execute(INotification notification);
}

/// <summary>A command with a single <see cref="Execute"/> step.</summary>
public abstract class SimpleCommand : Notifier, ICommand
{
    public virtual void Execute(INotification notification) { }
}

/// <summary>
/// A command made of sub-commands, added in <see cref="InitializeMacroCommand"/> and run in order,
/// each as a new object, with the same notification.
/// </summary>
public abstract class MacroCommand : Notifier, ICommand
{
    readonly List<Func<ICommand>> subCommands = new();

    protected MacroCommand() => InitializeMacroCommand();

    /// <summary>Adds the sub-commands with <see cref="AddSubCommand{T}"/>.</summary>
    protected abstract void InitializeMacroCommand();

    protected void AddSubCommand<T>() where T : ICommand, new() => subCommands.Add(() => new T());

    protected void AddSubCommand(Type commandType) => subCommands.Add(CommandFactory.For(commandType));

    public void Execute(INotification notification)
    {
        foreach (var make in subCommands)
        {
            var command = make();
            if (command is Notifier n) n.Facade = Facade;
            command.Execute(notification);
        }
    }
}

static class CommandFactory
{
    /// <summary>A factory for a command class; the class must implement <see cref="ICommand"/> and have a public parameterless constructor.</summary>
    public static Func<ICommand> For(Type commandType)
    {
        ArgumentNullException.ThrowIfNull(commandType);
        if (!typeof(ICommand).IsAssignableFrom(commandType) || commandType.IsAbstract)
            throw new ArgumentException($"{commandType.FullName} is not a concrete command class (ICommand)", nameof(commandType));
        if (commandType.GetConstructor(Type.EmptyTypes) == null)
            throw new ArgumentException($"{commandType.FullName} has no public parameterless constructor", nameof(commandType));
        return () => (ICommand)Activator.CreateInstance(commandType)!;
    }
}
