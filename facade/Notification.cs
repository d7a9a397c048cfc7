namespace Facade;

/// <summary>A named event with an optional body and type text, delivered synchronously by a facade.</summary>
public interface INotification
{
    string Name { get; }
    object? Body { get; }
    string? Type { get; }
}

public sealed class Notification : INotification
{
    public Notification(string name, object? body = null, string? type = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Body = body;
        Type = type;
    }

    public string Name { get; }
    public object? Body { get; }
    public string? Type { get; }

    public override string ToString() => $"Notification {Name} (body: {Body?.ToString() ?? "none"}, type: {Type ?? "none"})";
}
