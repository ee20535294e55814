/*
 * Checks that a new LogFile sets the last run's log aside, and that one whose stream fails stops
 * writing while logging carries on. Both tests attach a LogFile to a fresh engine context's log in
 * a temporary folder and write through that log. FullDisk brings about the failure by counting the
 * bytes it is given.
 */
using Driftwood.Desktop.App;
using Driftwood.Engine;

namespace Driftwood.EndToEnd;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(EngineContextCollection.Name)]
public class LogFileTests
{
    [Fact]
    public void The_previous_runs_log_is_kept_beside_the_new_one()
    {
        var dir = GameProcess.NewTempDir();
        // Both names already exist, so keeping the last log means replacing this older one.
        File.WriteAllText(Path.Combine(dir, LogFile.PreviousFileName), "two runs ago\n");
        File.WriteAllText(Path.Combine(dir, LogFile.FileName), "the run that went wrong\n");
        var log = EngineContext.CreateCurrent().Log;

        // The using disposes the LogFile before the files are read back below.
        using (new LogFile(log, dir, TextWriter.Null)) log.Info("this run");

        Assert.Equal("the run that went wrong\n", File.ReadAllText(Path.Combine(dir, LogFile.PreviousFileName)));
        Assert.EndsWith("this run\n", File.ReadAllText(Path.Combine(dir, LogFile.FileName)));
    }

    [Theory]
    [InlineData(0)]      // the disk is full from the first line
    [InlineData(100)]    // it fills up while the game runs
    public void A_log_that_can_no_longer_be_written_is_given_up_and_the_game_goes_on(int roomBytes)
    {
        var dir = GameProcess.NewTempDir();
        var stderr = new StringWriter();
        var log = EngineContext.CreateCurrent().Log;
        using var file = new LogFile(log, dir, stderr, s => new FullDisk(s, roomBytes));

        // Each message has at least 20 characters, so twenty of them pass 400 bytes and overrun
        // the room of 100 partway through.
        for (int i = 0; i < 20; i++) log.Warning($"line {i} of a long run");

        Assert.False(file.Writing);
        var lines = stderr.ToString().Split('\n');
        // The notice must appear once, however many lines follow the failure.
        Assert.Single(lines, l => l.Contains("cannot be written any more"));
        Assert.Contains(lines, l => l.Contains("line 19 of a long run"));   // warnings still reach the terminal
    }

    /// <summary>A stream that takes so many bytes and then fails as a full disk does.</summary>
    private sealed class FullDisk(Stream inner, int room) : Stream
    {
        private int _left = room;
        public override void Write(byte[] buffer, int offset, int count)
        {
            // A write that does not fit is refused whole: nothing reaches the inner stream and the
            // room left stays as it was.
            if (count > _left) throw new IOException("No space left on device");
            _left -= count;
            inner.Write(buffer, offset, count);
        }
        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        /// <summary>
        /// The wrapper owns the inner stream, so disposing it also closes the file.
        /// </summary>
        protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); base.Dispose(disposing); }
    }
}
