using System.Collections.Concurrent;

namespace Jabbo.Server.Push;

/// <summary>
/// The open message stream of each installation, woken when a message for its token is stored. A newer stream of a
/// token ends the older one: a game that reconnected must get its messages, not the half-closed connection it left.
/// </summary>
sealed class PushListeners
{
    readonly ConcurrentDictionary<string, TaskCompletionSource> wakes = new();
    readonly ConcurrentDictionary<string, Subscription> open = new();

    /// <summary>Done at the next <see cref="Wake"/> of the token; taken before reading what waits, so none is missed.</summary>
    public Task NextWake(string token) =>
        wakes.GetOrAdd(token, static _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;

    public void Wake(string token)
    {
        if (wakes.TryRemove(token, out var wake)) wake.TrySetResult();
    }

    /// <summary>Takes the token's stream over; its <see cref="Subscription.Ended"/> fires when a newer one does.</summary>
    public Subscription Listen(string token)
    {
        var subscription = new Subscription(this, token);
        if (open.TryGetValue(token, out var older) && open.TryUpdate(token, subscription, older)) older.End();
        else open[token] = subscription;
        Wake(token);
        return subscription;
    }

    /// <summary>Whether a stream of the token is open now.</summary>
    public bool IsListening(string token) => open.ContainsKey(token);

    public sealed class Subscription(PushListeners owner, string token) : IDisposable
    {
        readonly CancellationTokenSource ended = new();

        public CancellationToken Ended => ended.Token;

        internal void End() => ended.Cancel();

        // The source is left undisposed: a newer stream that took the token over a moment before this one hung up
        // may still end it, and a source without a timer holds nothing to free.
        public void Dispose() => owner.open.TryRemove(new(token, this));
    }
}
