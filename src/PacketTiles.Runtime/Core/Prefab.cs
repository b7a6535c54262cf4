namespace PacketTiles.Runtime;

/// <summary>A template: a named builder that makes a fresh object tree under a parent.</summary>
public sealed class Prefab(string name, Func<Transform, GameObject> build)
{
    public string name { get; } = name;

    public GameObject Instantiate(Transform parent) => build(parent);
}
