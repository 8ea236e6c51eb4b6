// The replies waiting for the main thread, first in first out, under the queue's own lock. The body is kept
// whole: the wire has no framing, and the reply class comes from the request.
using Rebound.Engine;

namespace tavo
{
    public class MessageBuffer
    {
        public readonly Queue<Message> messageQueue = new();

        public void DecodeMsg(byte[]? receiveBytes, string type, int size, Queue<Message> msgQueue)
        {
            if (size < 1 || receiveBytes == null) return;
            try
            {
                var message = new Message(type, receiveBytes);
                lock (msgQueue) msgQueue.Enqueue(message);
            }
            catch (Exception e)
            {
                Log.Error("Reply dropped: " + e.Message);
            }
        }

        /// <summary>Removes and returns the oldest reply; null when none waits.</summary>
        public Message? GetBufferedMessage()
        {
            lock (messageQueue) return messageQueue.TryDequeue(out var m) ? m : null;
        }

        // Read without the lock: a stale answer only delays a reply by one frame.
        public bool HasBufferedMessage() => messageQueue.Count > 0;
    }
}
