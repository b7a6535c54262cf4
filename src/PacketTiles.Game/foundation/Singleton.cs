namespace PacketTiles.Game.Foundation;

/// <summary>A plain service object: the registry's when it holds one, else made once per run when it is first used.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    public static T Instance => RunServices.TryGet<T>(out var registered) ? registered : GameRun.Current.State<T>();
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
