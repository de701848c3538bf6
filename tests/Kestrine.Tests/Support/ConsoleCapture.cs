/*
 * Subscribes to the console event on construction and unsubscribes on Dispose, so a using block
 * bounds what is recorded for the queries.
 */
using System.Collections.Concurrent;
using Engine;

namespace Kestrine.Tests;

/// <summary>Collects the engine console messages logged on any thread while it is alive.</summary>
internal sealed class ConsoleCapture : IDisposable
{
    /// <summary>
    /// A concurrent queue, since other threads may log while a test is querying.
    /// </summary>
    private readonly ConcurrentQueue<string> _messages = new();

    public ConsoleCapture() => ConsoleLog.MessageReceivedThreaded += OnMessage;

    public void Dispose() => ConsoleLog.MessageReceivedThreaded -= OnMessage;

    private void OnMessage(string message, string stackTrace, ConsoleMessageKind type) => _messages.Enqueue(message);

    public string[] Containing(string text) => _messages.Where(m => m.Contains(text)).ToArray();

    public int Count(string text) => Containing(text).Length;

    /// <summary>
    /// Compares the whole message, unlike Count, which accepts a substring.
    /// </summary>
    public int CountExactly(string message) => _messages.Count(m => m == message);
}
