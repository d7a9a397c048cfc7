// The test classes run one at a time. Run side by side on several threads, now and then one crashes the test host
// (a native entry reached while its thread is still in managed mode); the client runs its scripts on one thread.
// Until the cause is found, parallel runs only make the suite flaky.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
