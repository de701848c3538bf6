using Engine;

namespace Kestrine.Tests.Sdk;

public class JavaSideTests
{
    [Fact]
    public void StandInCallbacksArePostedFromAnotherThreadAndReachLuaOnTheMainThreadInCallOrder()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var posts = new System.Collections.Concurrent.ConcurrentQueue<(int Thread, string Object, string Method)>();
        // Records the posting thread before forwarding the message, so the test can show that
        // callbacks start off the main thread.
        var activity = new StandInActivity("2.3.4", (obj, method, text) =>
        {
            posts.Enqueue((Environment.CurrentManagedThreadId, obj, method));
            SceneMessages.Post(obj, method, text);
        });
        using var world = new SdkWorld("android", new StandInJavaVm(activity));
        world.AddLua();

        object?[] answers = world.Lua.DoString("return sdk:ucall(4, ''), sdk:ucall(1, 'x'), sdk:ucall(2000, ''), #received");
        Assert.Equal(["2.3.4", "x", "", 0.0], answers);

        // Waits without stepping the loop, so nothing can be delivered yet. Two posts are expected
        // from three calls, because code 4 has no callback.
        Assert.True(SpinWait.SpinUntil(() => posts.Count == 2, TimeSpan.FromSeconds(10)), "the stand-in posted no callbacks");
        Assert.All(posts, p => Assert.NotEqual(mainThread, p.Thread));
        Assert.All(posts, p => Assert.Equal(("Driver", "callToOvrin"), (p.Object, p.Method)));
        Assert.Empty(world.Received()); // posted, but the message call delivers at the next frame

        world.Loop.Step(1f / 30);
        Assert.Equal(["""{"code":"1","data":"test"}""", """{"code":"2000","data":"true"}"""], world.Received());
    }

    [Fact]
    public void ByDefaultAndroidAnswersTheSdkVersionAndLogsInThroughTheStandIn()
    {
        using var world = new SdkWorld("android");
        world.AddLua();

        Assert.Equal("1.0.0", world.Sdk.ucall(4, ""));
        Assert.Equal("", world.Sdk.ucall(2001, ""));
        // Frames have to be stepped during the wait, since the callback is posted by another
        // thread and delivered by the loop.
        Assert.True(Wait.Until(() => world.Received().Length == 1, () => world.Loop.Step(1f / 30)));
        Assert.Equal(["""{"code":"2001","data":"testLoginSdkParam"}"""], world.Received());
    }

    [Theory]
    [InlineData("android", false)]
    [InlineData("desktop", true)]
    public void UcallLogsItsCodeAndDataLengthAndTheDataOnlyOnTheDesktop(string platform, bool dataLogged)
    {
        using var world = new SdkWorld(platform);
        world.AddLua();

        world.Lua.DoString("sdk:ucall(3, 'token=s3cr3t')");

        string line = Assert.Single(world.Lines(ConsoleMessageKind.Plain), l => l.StartsWith("ucall", StringComparison.Ordinal));
        // The data is 12 characters long; on Android this length is the only trace of it in the
        // line.
        Assert.StartsWith("ucall code=3,length=12", line);
        Assert.Equal(dataLogged, line.Contains("token=s3cr3t"));
    }

    [Fact]
    public void WithoutTheJavaActivityEveryUcallFailsAndTheCreationIsLogged()
    {
        using var world = new SdkWorld("android", new NoClassVm());
        world.AddLua();

        // Creating the component logs the missing class instead of throwing, so the world is still
        // built and the failure only reaches scripts when they call ucall.
        Assert.Contains(world.Lines(ConsoleMessageKind.Error), l => l.Contains("SDKManager") && l.Contains("ClassNotFoundException"));
        object?[] first = world.Lua.DoString("return pcall(sdk.ucall, sdk, 4, '')");
        object?[] second = world.Lua.DoString("return pcall(sdk.ucall, sdk, 2000, '')");
        Assert.Equal(false, first[0]);
        Assert.Contains("there is no Java activity", (string)first[1]!);
        Assert.Equal(false, second[0]);
    }

    [Fact]
    public void AFailingJavaCallIsRaisedToTheScriptThatCalledUcall()
    {
        // This VM lets the class and object lookups succeed, so the bridge is created normally and
        // only the call itself fails.
        using var world = new SdkWorld("android", new ThrowingVm("java.lang.IllegalStateException: sdk not ready"));
        world.AddLua();

        object?[] result = world.Lua.DoString("return pcall(sdk.ucall, sdk, 2000, '')");

        Assert.Equal(false, result[0]);
        Assert.Contains("java.lang.IllegalStateException: sdk not ready", (string)result[1]!);
    }

    [Fact]
    public void ACallbackBeforeTheLuaManagerExistsIsLoggedAndDropped()
    {
        using var world = new SdkWorld("desktop");

        SceneMessages.Post("Driver", "callToOvrin", "early");
        // The frame delivers "early" while there is no Lua manager. Stepping only after AddLua
        // would hand the text to the script instead of dropping it.
        world.Loop.Step(1f / 30);
        world.AddLua();
        SceneMessages.Post("Driver", "callToOvrin", "late");
        world.Loop.Step(1f / 30);

        Assert.Equal(["late"], world.Received());
        // The entry line is written even though the text goes no further, and the drop is not
        // logged as an error.
        Assert.Contains("callToOvrin:early", world.Lines(ConsoleMessageKind.Plain));
        Assert.Empty(world.Lines(ConsoleMessageKind.Error));
    }

    /// <summary>
    /// Fails at the first lookup, so the bridge never obtains an activity.
    /// </summary>
    private sealed class NoClassVm : IJavaVm
    {
        public IJavaClass FindClass(string className) => throw new JavaException("java.lang.ClassNotFoundException: " + className);
    }

    /// <summary>
    /// One object plays VM, class and activity, each lookup returning itself, so the given message
    /// can only surface from CallString.
    /// </summary>
    private sealed class ThrowingVm(string message) : IJavaVm, IJavaClass, IJavaObject
    {
        public string Name => SDKManager.PlayerClassName;
        public IJavaClass FindClass(string className) => this;
        public IJavaObject GetStaticObject(string fieldName) => this;
        public string CallString(string methodName, int code, string data) => throw new JavaException(message);
    }
}
