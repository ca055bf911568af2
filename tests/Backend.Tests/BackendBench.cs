/*
 * Measures the embedded backend on a throwaway data folder and fails if a listener echo or heap
 * growth passes its bound. One account signs up, out and in again, then its single child document
 * takes set-and-get pairs, writes watched by a listener, and 1,000 large uploads. Results arrive
 * through one main-thread queue, so the test thread has to pump it for work to finish. The
 * sign-in, pair and upload timings are printed but not asserted.
 */
using System.Diagnostics;
using LetterTrail.Backend.Embedded;
using LetterTrail.Engine;
using Xunit.Abstractions;

namespace LetterTrail.Backend.Tests;

[Trait("Category", "Bench")]
public sealed class BackendBench(ITestOutputHelper output) : IDisposable
{
    private readonly MainThreadQueue _queue = new();
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [BenchFact]
    public void Sign_in_document_round_trips_listener_echo_and_1000_uploads()
    {
        // PasswordIterations is left at its default here, so the sign-in below pays the full
        // hashing cost.
        using var backend = new EmbeddedBackend(_queue, new EmbeddedBackendOptions { DataFolder = _temp.Path, VideoSource = null });
        _queue.Await(backend.CheckDependenciesAsync());
        _queue.Await(backend.Auth.CreateUserAsync("ada@example.com", "correct horse"));
        backend.Auth.SignOut();
        _queue.Settle();

        var watch = Stopwatch.StartNew();
        var user = _queue.Await(backend.Auth.SignInAsync("ada@example.com", "correct horse")).User;
        output.WriteLine("sign-in at 600,000 PBKDF2 iterations: {0} ms", watch.ElapsedMilliseconds);

        var children = backend.Db.Collection("parents").Document(user.UserId).Collection("children");
        var child = _queue.Await(children.AddAsync(Fields.Child()));
        watch.Restart();
        for (int i = 0; i < 100; i++)
        {
            _queue.Await(child.SetAsync(Fields.Of(("GameProgress", "{\"n\":" + i + "}")), merge: true));
            _queue.Await(child.GetAsync());
        }
        output.WriteLine("document set + get: {0:F2} ms per pair", watch.Elapsed.TotalMilliseconds / 100);

        // Echo latency in frames: a frame here is one drain followed by a 16 ms wait, as at 60 fps.
        QuerySnapshot? last = null;
        var handle = children.Listen(s => last = s);
        _queue.RunUntil(() => last != null);
        var frames = new List<int>();
        for (int i = 0; i < 20; i++)
        {
            last = null;
            child.SetAsync(Fields.Of(("GameProgress", "{\"e\":" + i + "}")), merge: true);
            int n = 0;
            // A snapshot that is ready after the first sleep gives n = 1; the final assertion
            // accepts at most 2.
            while (last == null) { Thread.Sleep(16); _queue.Drain(); n++; }
            frames.Add(n);
        }
        handle.Stop();
        output.WriteLine("listener echo: {0} frames at most, {1:F1} on average (target: the next frame)", frames.Max(), frames.Average());

        string progress = new('p', 4000);
        long before = 0;
        watch.Restart();
        for (int i = 0; i < 1000; i++)
        {
            var fields = Fields.Of(("GameProgress", progress + i), ("LastUpdatedTimestamp", FieldValue.ServerTimestamp));
            _queue.Await(child.SetAsync(fields, merge: true));
            // The baseline waits for 100 uploads so that warm-up allocations do not count as
            // growth.
            if (i == 99)
            {
                GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
                before = GC.GetTotalMemory(true);
            }
        }
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        long after = GC.GetTotalMemory(true);
        output.WriteLine("1,000 progress uploads: {0} ms; managed heap after 100: {1} KiB, after 1,000: {2} KiB",
            watch.ElapsedMilliseconds, before / 1024, after / 1024);
        // The 900 uploads after the baseline carry about 8 KB of UTF-16 text each, some 7 MB
        // together, so keeping them all would break the 2 MiB bound.
        Assert.True(after - before < 2 * 1024 * 1024, "memory grew by " + (after - before) / 1024 + " KiB");
        Assert.True(frames.Max() <= 2, "echo took " + frames.Max() + " frames");
    }
}
