namespace PacketTiles.Game.Foundation;

/// <summary>A plain service object made once, when its class is first used.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    static readonly T instance = new();

    public static T Instance => instance;
}

public interface IManager
{
    void Init();
}

/// <summary>A plain singleton service with an initialisation step.</summary>
public abstract class Manager<T> : Singleton<T>, IManager where T : Manager<T>, new()
{
    public virtual void Init() { }
}
