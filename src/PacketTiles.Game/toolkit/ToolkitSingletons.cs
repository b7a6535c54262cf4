namespace PacketTiles.Game.Toolkit;

/// <summary>The toolkit's plain singleton: made when the class is first used.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    public static T instance { get; } = new();
}

/// <summary>A plain singleton made on the first read of <see cref="instance"/>.</summary>
public abstract class ManualSingleton<T> where T : ManualSingleton<T>, new()
{
    static T? _instance;

    public static T instance => _instance ??= new T();
}
