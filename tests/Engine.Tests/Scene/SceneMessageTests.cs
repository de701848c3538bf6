/*
 * Checks that a message posted from a worker thread is held until the next frame and then handled
 * on the thread that steps the loop.
 */
using Engine;

namespace Engine.Tests.Scene;

public class SceneMessageTests : EngineTest
{
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> got = new();

        /// <summary>
        /// Found by its name as a string, so renaming it breaks delivery without a compile error.
        /// </summary>
        private void onAnswer(string text) => got.Add(text + " on thread " + Environment.CurrentManagedThreadId);
    }

    [Fact]
    public void MessagesPostedFromAnotherThreadArriveOnTheMainThreadAtTheNextFrame()
    {
        var receiver = new SceneObject("Bridge").AttachComponent<Receiver>();
        int main = Environment.CurrentManagedThreadId;
        var worker = new Thread(() =>
        {
            SceneMessages.Post("Bridge", "onAnswer", "{\"code\":1}");
            // No object has this name; the message must be dropped without failing the frame.
            SceneMessages.Post("Nobody", "onAnswer", "lost");
        });
        worker.Start();
        // After the join both posts are complete, so an empty list proves they were deferred.
        worker.Join();
        Assert.Empty(receiver.got);

        Loop.Step(0.02f);
        Assert.Equal(["{\"code\":1} on thread " + main], receiver.got);
    }
}
