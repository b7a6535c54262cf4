namespace PacketTiles.Server.Documents;

/// <summary>
/// What a save or a restore did: the version served from now on, or the check's reason for storing nothing.
/// Neither when nothing was stored for another cause: another save came first, or there is no such version.
/// </summary>
internal readonly record struct DocumentChange(DocumentVersion? Saved, string? Problem)
{
    public static DocumentChange Refused(string problem) => new(null, problem);
}
