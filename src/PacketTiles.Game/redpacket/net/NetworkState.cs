namespace PacketTiles.Game.RedPacket.Net;

/// <summary>The transport's part of a run: its buffer of received messages and its error handlers.</summary>
public sealed class NetworkState
{
    /// <summary>Made by <see cref="NetworkManager.Init"/>; none before.</summary>
    public MessageBuffer? messsageBuffer;

    /// <summary>The handlers to run, on the main thread, when a request fails; in the order they were added.</summary>
    public Action? errorHandlerAction;

    /// <summary>Runs the error handlers, if any.</summary>
    public void ErrorCallBack() => errorHandlerAction?.Invoke();
}
