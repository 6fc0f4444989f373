/*
 * Checks that CodeWarmUp compiles the methods of given types on a worker thread, ahead of their
 * first use and without running them. The proof is a count of methods compiled on the test's own
 * thread, taken around calls to a warmed type and to one that was never warmed. The other tests
 * cover a type list that throws, a cancel, and an optional exercise run on the worker. A type
 * serves the count only while nothing else has called it, so the nested types must stay private to
 * their tests.
 */
using System.Runtime;
using System.Runtime.CompilerServices;
using Freewheel.Platform.Hosting;

namespace Freewheel.Platform.Tests.Hosting;

public class CodeWarmUpTests
{
    static readonly TimeSpan Generous = TimeSpan.FromMinutes(2);

    // Types no other code touches, so their methods are compiled here or nowhere.
    static class Witness
    {
        /// <summary>
        /// Kept outside Untouched because reading a static field there would itself run the static
        /// constructor being watched.
        /// </summary>
        public static int TypeInitialisations;
    }

    sealed class Untouched
    {
        /// <summary>
        /// An explicit static constructor runs at the first instance or static member access, so
        /// this count tells whether any code of the type was really entered.
        /// </summary>
        static Untouched() => Interlocked.Increment(ref Witness.TypeInitialisations);

        readonly int _seed;
        public Untouched(int seed) => _seed = seed;

        /// <summary>
        /// Inlined into the test, the method would never be compiled at its call, and the count
        /// would say nothing about the warm-up.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public int Sum(int n)
        {
            int s = _seed;
            for (int i = 0; i < n; i++) s += i;
            return s;
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static string Twice(string text) => text + text;
    }

    /// <summary>
    /// The control: left out of the warm-up list so that its first call has to compile.
    /// </summary>
    sealed class NeverWarmed
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Three() => 3;
    }

    [Fact]
    public void The_warm_up_compiles_on_its_own_thread_so_the_first_calls_compile_nothing_and_it_runs_none_of_the_code()
    {
        var warm = CodeWarmUp.Start(new[] { typeof(Untouched) });
        Assert.True(warm.Wait(Generous), "the warm-up did not finish");
        Assert.True(warm.IsDone);
        Assert.NotEqual(Environment.CurrentManagedThreadId, warm.ThreadId);
        // The constructors and both methods; the type initialiser is left to the runtime.
        Assert.Equal(4, warm.Prepared);
        Assert.Equal(0, Volatile.Read(ref Witness.TypeInitialisations));

        // Only this thread's compilations are counted, so the warm-up's own work and that of
        // parallel tests stay out of the difference.
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var u = new Untouched(5);
        int sum = u.Sum(4);
        string twice = Untouched.Twice("ab");
        long warmedCalls = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int three = NeverWarmed.Three();
        long coldCall = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        // Sum starts from the seed: 5 + 0 + 1 + 2 + 3 = 11. The values show that the warmed code
        // also behaves as written.
        Assert.Equal((11, "abab", 3), (sum, twice, three));
        Assert.Equal(0, warmedCalls);
        Assert.True(coldCall >= 1, "a method no warm-up saw should compile at its first call (the measure is blind otherwise)");
        Assert.Equal(1, Volatile.Read(ref Witness.TypeInitialisations));
    }

    [Fact]
    public void A_warm_up_whose_type_list_fails_or_is_cancelled_ends_quietly()
    {
        // An iterator runs only as it is read, so the failure comes in the middle of the list,
        // after one type was handed over. The method of that type still counts, hence Prepared is
        // 1.
        static IEnumerable<Type> Broken()
        {
            yield return typeof(NeverWarmedEither);
            throw new InvalidOperationException("the list broke");
        }
        var broken = CodeWarmUp.Start(Broken());
        Assert.True(broken.Wait(Generous));
        Assert.Equal(1, broken.Prepared);

        using var gate = new ManualResetEventSlim();
        IEnumerable<Type> Held()
        {
            // Holds the list back until Cancel has been called, so the cancel always comes before
            // the first type and nothing is prepared. The time limit keeps a failed test from
            // blocking the worker for good.
            gate.Wait(Generous);
            yield return typeof(NeverWarmedEither);
        }
        var cancelled = CodeWarmUp.Start(Held());
        cancelled.Cancel();
        gate.Set();
        Assert.True(cancelled.Wait(Generous));
        Assert.Equal(0, cancelled.Prepared);
    }

    static class NeverWarmedEither
    {
        public static int One() => 1;
    }

    [Fact]
    public void The_exercise_runs_first_on_the_worker_thread_and_a_failing_one_does_not_stop_the_compiling()
    {
        int exerciseThread = -1;
        var warm = CodeWarmUp.Start(new[] { typeof(NeverWarmedEither) }, () => exerciseThread = Environment.CurrentManagedThreadId);
        Assert.True(warm.Wait(Generous));
        Assert.True(warm.Exercised);
        // The exercise has to run on the same thread as the compiling, not on the caller's.
        Assert.Equal(warm.ThreadId, exerciseThread);

        var failing = CodeWarmUp.Start(new[] { typeof(NeverWarmedEither) }, () => throw new InvalidOperationException("no world"));
        Assert.True(failing.Wait(Generous));
        Assert.False(failing.Exercised);
        // The failed exercise is reported through Exercised alone; the type list is still worked
        // through.
        Assert.Equal(1, failing.Prepared);
    }
}
