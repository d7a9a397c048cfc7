namespace Client;

/// <summary>An object of the host application (an activity, a helper class) whose methods are called by name.</summary>
public interface IHostObject
{
    void Call(string method, params object?[] args);
    T Call<T>(string method, params object?[] args);
}

/// <summary>
/// The door into the host application's classes: the current activity and new instances by class name.
/// A device build's host fills it; the desktop has none. Failures of a call surface as the host's exceptions.
/// </summary>
public interface IHostCalls
{
    /// <summary>The host's current activity, or null when there is none.</summary>
    IHostObject? CurrentActivity();
    /// <summary>A new instance of the host class, made without arguments.</summary>
    IHostObject New(string className);
}
