/*
 * Tests coroutines and delayed calls that a Behaviour starts on itself and the host advances frame
 * by frame. Ticker offers one endless sequence that waits in game time, one that waits a frame at
 * a time, and a method for Invoke to call. Setup fixes the frame at 0.1 s, so expected counts
 * follow from the number of frames stepped and the time scale. The tests start, stop, freeze, nest
 * and destroy sequences and then read the counters.
 */
using System.Collections;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Sequences;
using CityCab.Testing;

namespace CityCab.Engine.Tests.Behavior;

public sealed class SequenceTests
{
    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// One wait object serves each pass of the loop and all tickers, so progress through a wait
        /// cannot depend on getting a fresh instance.
        /// </summary>
        private static readonly WaitForSeconds _step = new(0.5f);
        public int ticks;
        public int frameSteps;
        public int invoked;

        public IEnumerator Tick()
        {
            while (true)
            {
                yield return _step;
                ticks++;
            }
        }

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                // Counts before the yield, so the step that runs inside StartCoroutine is already
                // visible to the caller.
                frameSteps++;
                yield return null;
            }
        }

        public void Ping() => invoked++;
    }

    /// <summary>
    /// The caller owns the returned host and has to dispose it, which is why the tests wrap it in a
    /// using block.
    /// </summary>
    private static (HeadlessHost host, Ticker ticker) Setup()
    {
        HeadlessHost host = TestHosts.Create();
        host.frameTime = 0.1f;
        var ticker = host.CreateGameObject("t").AddComponent<Ticker>();
        return (host, ticker);
    }

    /// <summary>
    /// 20 frames of 0.1 s are 2 s of game time at scale 1, which holds four waits of 0.5 s. At
    /// scale 0.5 it is 1 s and two waits, and at 0 no wait ever ends.
    /// </summary>
    [Theory]
    [InlineData(1f, 4)]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 2)]
    public void Game_time_waits_follow_the_time_scale(float scale, int expectedTicks)
    {
        var (host, ticker) = Setup();
        using (host)
        {
            host.time.timeScale = scale;
            ticker.StartCoroutine("Tick");
            host.StepFrames(20);
            Assert.Equal(expectedTicks, ticker.ticks);
        }
    }

    [Fact]
    public void Frame_waits_go_on_while_time_is_frozen_and_start_runs_the_first_step_at_once()
    {
        var (host, ticker) = Setup();
        using (host)
        {
            host.time.timeScale = 0f;
            ticker.StartCoroutine(ticker.EveryFrame());
            Assert.Equal(1, ticker.frameSteps);
            host.StepFrames(3);
            // One step at the start plus one for each of the 3 frames, even with the time scale at
            // 0.
            Assert.Equal(4, ticker.frameSteps);
        }
    }

    [Fact]
    public void Stop_by_name_stops_only_sequences_started_by_that_name()
    {
        var (host, ticker) = Setup();
        using (host)
        {
            ticker.StartCoroutine("Tick");
            ticker.StartCoroutine(ticker.EveryFrame());
            host.StepFrames(6);
            ticker.StopCoroutine("Tick");
            // Has no effect, because this sequence was started from an enumerator and not by name;
            // it goes on to gain 10 more steps below.
            ticker.StopCoroutine("EveryFrame");
            int ticks = ticker.ticks, frames = ticker.frameSteps;
            host.StepFrames(10);
            Assert.Equal(ticks, ticker.ticks);
            Assert.Equal(frames + 10, ticker.frameSteps);
        }
    }

    [Fact]
    public void Sequences_end_with_deactivation_and_with_their_scene()
    {
        using HeadlessHost host = TestHosts.Create();
        host.frameTime = 0.1f;
        Ticker? ticker = null;
        host.sceneManager.Register("A", s => ticker = s.CreateGameObject("t").AddComponent<Ticker>());
        host.sceneManager.Register("B", s => s.CreateGameObject("other"));
        host.sceneManager.LoadSceneImmediately("A");
        ticker!.StartCoroutine("Tick");
        host.StepFrames(10);
        Assert.Equal(2, ticker.ticks);
        Assert.Equal(1, host.runningSequenceCount);

        ticker.gameObject.SetActive(false);
        // Activating the object again must not revive the sequence, so the tick count stays at 2
        // for the next 10 frames.
        ticker.gameObject.SetActive(true);
        host.StepFrames(10);
        Assert.Equal(2, ticker.ticks);

        ticker.StartCoroutine("Tick");
        host.sceneManager.LoadScene("B");
        // The switch falls at the end of this frame and destroys the ticker; the 20 frames after
        // it would expose a sequence that was still running.
        host.StepFrames(1);
        host.StepFrames(20);
        Assert.Equal(0, host.runningSequenceCount);
        Assert.True(ticker.destroyed);
    }

    [Fact]
    public void Invoke_calls_once_after_game_time_and_freezes_with_time()
    {
        var (host, ticker) = Setup();
        using (host)
        {
            // The delay is shorter than one 0.1 s frame, so the call would come in the first frame
            // if time were not frozen.
            ticker.Invoke("Ping", 0.05f);
            host.time.timeScale = 0f;
            host.StepFrames(5);
            Assert.Equal(0, ticker.invoked);
            Assert.True(ticker.IsInvoking("Ping"));
            host.time.timeScale = 1f;
            host.StepFrames(5);
            Assert.Equal(1, ticker.invoked);
            Assert.False(ticker.IsInvoking("Ping"));
            // A wrong method name fails at the Invoke call itself, not when the delay runs out.
            Assert.Throws<MissingMethodException>(() => ticker.Invoke("Pong", 1f));
        }
    }

    [Fact]
    public void A_sequence_can_wait_for_a_nested_one()
    {
        var (host, ticker) = Setup();
        using (host)
        {
            var order = new List<string>();
            IEnumerator Inner()
            {
                yield return new WaitForSeconds(0.3f);
                order.Add("inner");
            }
            IEnumerator Outer()
            {
                // Yielding an enumerator makes the outer sequence wait until the inner one has
                // ended, so the order of the list proves the nesting.
                yield return Inner();
                order.Add("outer");
            }
            ticker.StartCoroutine(Outer());
            host.StepFrames(10);
            Assert.Equal(["inner", "outer"], order);
        }
    }
}
