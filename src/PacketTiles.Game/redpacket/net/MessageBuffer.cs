using PacketTiles.Runtime;

namespace PacketTiles.Game.RedPacket.Net;

/// <summary>
/// Received messages waiting for the main loop, first in first out. The queue itself is the lock of enqueue
/// and dequeue, so a message may also be put in from another thread.
/// </summary>
public sealed class MessageBuffer
{
    public readonly Queue<Message> messageQueue = new();

    /// <summary>Queues the reply <paramref name="receiveBytes"/> of the route <paramref name="type"/>; nothing when there are no bytes.</summary>
    public void DecodeMsg(byte[]? receiveBytes, string type)
    {
        if (receiveBytes == null) return;
        DecodeMsg(receiveBytes, type, receiveBytes.Length, messageQueue);
    }

    /// <summary>
    /// Queues <c>Message(type, receiveBytes)</c> on <paramref name="msgQueue"/> when <paramref name="size"/> is at
    /// least 1. An error on the way is logged and the message is lost.
    /// </summary>
    public void DecodeMsg(byte[] receiveBytes, string type, int size, Queue<Message>? msgQueue)
    {
        if (size < 1) return;
        try
        {
            var message = new Message(type, receiveBytes);
            if (msgQueue == null) return;
            lock (msgQueue) msgQueue.Enqueue(message);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    /// <summary>Whether a message waits; read without the lock.</summary>
    public bool HasBufferedMessage() => messageQueue.Count > 0;

    /// <summary>The first waiting message, taken out of the queue; null when none waits.</summary>
    public Message? GetBufferedMessage()
    {
        lock (messageQueue) return messageQueue.TryDequeue(out var message) ? message : null;
    }
}
