/*
 * Checks the contract between the frame loop and a FrameBatch, first with two small fixed scenes
 * and then with a random one. RecordingBatch keeps its own copy of each hook's entries, built only
 * from the calls it receives, and notes a fault when an index or length disagrees with that copy.
 * The random test plays the same seeded script through Churn without a batch and with one, then
 * compares the journals and the logged exceptions. Probe.Journal and the fields of Churning are
 * static, so every pass must reset them before it starts.
 */
using Engine;

namespace Engine.Tests.Loop;

/// <summary>
/// Behaviours that use a frame batch keep their place among the others, and whatever joins, leaves or fails in
/// the middle of a run, the frame calls exactly what it calls without the batch.
/// </summary>
public class FrameBatchTests : EngineTest
{
    /// <summary>Mirrors each hook's entries as the list hands them out and calls them itself, noting each run.</summary>
    private sealed class RecordingBatch : FrameBatch
    {
        /// <summary>
        /// One list per hook, indexed by the numeric value of BatchedHook, so those values have to
        /// stay within 0 to 2.
        /// </summary>
        private readonly List<Behaviour?>[] _entries = [new(), new(), new()];
        public readonly List<string> Runs = new();
        public readonly List<string> Faults = new();
        public bool CanRun = true;

        protected internal override void Append(BatchedHook hook, int index, Behaviour behaviour)
        {
            List<Behaviour?> entries = _entries[(int)hook];
            // An entry may only be added at the end. A mismatch is collected instead of thrown,
            // and the churn test asserts that Faults is empty.
            if (index != entries.Count)
                Faults.Add(hook + ": appended at " + index + " of " + entries.Count);
            entries.Add(behaviour);
        }

        /// <summary>
        /// Blanks the slot without removing it, so the indexes of later entries stay valid, even in
        /// the middle of a run, until CloseHoles compacts the list.
        /// </summary>
        protected internal override void Vacate(BatchedHook hook, int index) => _entries[(int)hook][index] = null;

        protected internal override void CloseHoles(BatchedHook hook, int length)
        {
            List<Behaviour?> entries = _entries[(int)hook];
            // The length counts the holes as well, so it has to be compared before they are
            // removed.
            if (length != entries.Count)
                Faults.Add(hook + ": closing " + length + " of " + entries.Count);
            // RemoveAll keeps the survivors in order: [a, null, c] becomes [a, c], and c moves
            // from index 2 to 1.
            entries.RemoveAll(b => b == null);
        }

        protected internal override void Clear(BatchedHook hook, int length) => _entries[(int)hook].Clear();

        protected internal override bool Run(BatchedHook hook, int first, int last)
        {
            // Declining must happen before any behaviour is called. After false the loop makes the
            // calls itself, which the churn test proves by expecting the same journal, so a
            // partial run would call some hooks twice.
            if (!CanRun)
                return false;
            Runs.Add(hook + " " + first + ".." + last);
            List<Behaviour?> entries = _entries[(int)hook];
            // Both ends are inclusive. Entries are read one at a time, so a behaviour vacated by
            // an earlier one in the same run is met as null and skipped, while one appended during
            // the run lies beyond last.
            for (int i = first; i <= last; i++)
            {
                // The try sits inside the loop so that a failing behaviour is logged and the rest
                // of the range still runs.
                try
                {
                    switch (entries[i])
                    {
                        case null:
                            break;
                        case var b when hook == BatchedHook.Update:
                            b.CallUpdate();
                            break;
                        case var b when hook == BatchedHook.FixedUpdate:
                            b.CallFixedUpdate();
                            break;
                        case var b:
                            b.CallLateUpdate();
                            break;
                    }
                }
                catch (Exception e)
                {
                    ConsoleLog.LogException(e);
                }
            }
            return true;
        }
    }

    private sealed class Batched : Probe
    {
        public void Use(FrameBatch? batch) => UseFrameBatch(batch);
    }

    [Fact]
    public void ConsecutiveBatchedBehavioursRunAsOneRangeBetweenTheOthers()
    {
        var batch = new RecordingBatch();
        // b1 and b2 are neighbours and form one range; p2 separates b3 from them, although b3 is
        // entry 2 of the same batch.
        foreach (string name in "p1 b1 b2 p2 b3".Split(' '))
        {
            var go = new SceneObject(name);
            if (name[0] == 'b')
                go.AttachComponent<Batched>().Use(batch);
            else
                go.AttachComponent<Probe>();
        }
        // The first step gets Awake, OnEnable and Start out of the way, so the journal of the
        // second holds nothing but the three frame hooks.
        Loop.Step(0.02f);
        Probe.Journal.Clear();

        Loop.Step(0.02f);

        Assert.Equal(
            ["p1.FixedUpdate", "b1.FixedUpdate", "b2.FixedUpdate", "p2.FixedUpdate", "b3.FixedUpdate",
             "p1.Update", "b1.Update", "b2.Update", "p2.Update", "b3.Update",
             "p1.LateUpdate", "b1.LateUpdate", "b2.LateUpdate", "p2.LateUpdate", "b3.LateUpdate"],
            Probe.Journal);
        // b3 stands alone between p2 and the end: it is called by itself.
        Assert.Equal(["FixedUpdate 0..1", "Update 0..1", "LateUpdate 0..1"], batch.Runs.Skip(batch.Runs.Count - 3));
    }

    [Fact]
    public void ABehaviourAlreadyRunningThatTakesABatchMovesToTheEnd()
    {
        var batch = new RecordingBatch();
        var first = new SceneObject("b1").AttachComponent<Batched>();
        new SceneObject("p1").AttachComponent<Probe>();
        new SceneObject("b2").AttachComponent<Batched>().Use(batch);
        Loop.Step(0.005f); // no fixed step in either frame
        Probe.Journal.Clear();

        // b1 was attached first and ran as an ordinary behaviour. Taking the batch lists it again
        // behind b2, so the two become neighbours and run as 0..1.
        first.Use(batch);
        Loop.Step(0.005f);

        Assert.Equal(["p1.Update", "b2.Update", "b1.Update", "p1.LateUpdate", "b2.LateUpdate", "b1.LateUpdate"], Probe.Journal);
        // Nothing is left from the first step, because b2 was then alone in the batch and a single
        // entry is called directly.
        Assert.Equal(["Update 0..1", "LateUpdate 0..1"], batch.Runs);
    }

    /// <summary>Every behaviour may, in its hooks, disable, enable, destroy or add others, or fail.</summary>
    private sealed class Churning : Probe
    {
        public static Random Dice = new(1);
        public static RecordingBatch? Batch;
        /// <summary>
        /// Destroyed behaviours are not taken out, so the count only grows within a pass and the
        /// names built from it stay unique.
        /// </summary>
        public static readonly List<Churning> All = new();

        public static Churning Add(bool batched)
        {
            var c = new SceneObject("o" + All.Count).AttachComponent<Churning>();
            if (batched && Batch != null)
                c.UseFrameBatch(Batch);
            All.Add(c);
            return c;
        }

        protected override void Update()
        {
            // The base call writes the journal entry before Act may throw, so a failing hook is
            // recorded too.
            base.Update();
            Act();
        }

        protected override void FixedUpdate()
        {
            base.FixedUpdate();
            Act();
        }

        protected override void LateUpdate()
        {
            base.LateUpdate();
            Act();
        }

        private void Act()
        {
            Churning other = All[Dice.Next(All.Count)];
            // Six of the twelve outcomes change something and the other six do nothing. The target
            // may be the caller itself or one already destroyed.
            switch (Dice.Next(12))
            {
                case 0:
                    other.enabled = false;
                    break;
                case 1:
                    other.enabled = true;
                    break;
                case 2:
                    SceneObject.Destroy(other.sceneObject);
                    break;
                case 3:
                    // The die is rolled even when there is no batch, so both passes draw the same
                    // sequence of numbers and make the same choices.
                    Add(Dice.Next(3) > 0);
                    break;
                case 4:
                    other.sceneObject.SetActiveFlag(!other.sceneObject.activeFlag);
                    break;
                case 5:
                    throw new InvalidOperationException(sceneObject.name + " failed");
            }
        }
    }

    /// <summary>
    /// With false the batch still receives its entries but declines every run, so the loop's
    /// fallback is compared with the plain pass as well.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ChurnWithinRunsCallsWhatTheFrameCallsWithoutTheBatch(bool batchCanRun)
    {
        (List<string> plain, List<string> plainErrors) = Churn(null);
        var batch = new RecordingBatch { CanRun = batchCanRun };
        (List<string> batched, List<string> batchedErrors) = Churn(batch);

        Assert.Empty(batch.Faults);
        // Guards against two nearly empty journals passing as equal.
        Assert.True(plain.Count > 500, "the churn ran " + plain.Count + " hooks");
        Assert.Equal(plain, batched);
        Assert.Equal(plainErrors, batchedErrors);
        if (batchCanRun)
            Assert.NotEmpty(batch.Runs);
    }

    private (List<string> Journal, List<string> Errors) Churn(RecordingBatch? batch)
    {
        EngineLoop.ResetWorld();
        Probe.Journal.Clear();
        Churning.All.Clear();
        // The same seed for each pass is what makes the journals comparable.
        Churning.Dice = new Random(7);
        Churning.Batch = batch;
        var loop = new EngineLoop();
        var errors = new List<string>();
        LogMessageHandler listen = (message, _, type) => { if (type == ConsoleMessageKind.Exception) errors.Add(message); };
        ConsoleLog.MessageReceivedThreaded += listen;
        try
        {
            // Every fourth behaviour is plain, which gives ranges of three: o0 plain, o1 to o3
            // batched, o4 plain.
            for (int i = 0; i < 40; i++)
                Churning.Add(i % 4 != 0);
            // At 0.015 s a frame some frames have no fixed step, so the hooks do not always come
            // in the same pattern.
            for (int frame = 0; frame < 30; frame++)
                loop.Step(0.015f);
        }
        finally
        {
            ConsoleLog.MessageReceivedThreaded -= listen;
        }
        // The journal is copied because it is static and the next pass clears it.
        return (new List<string>(Probe.Journal), errors);
    }
}
