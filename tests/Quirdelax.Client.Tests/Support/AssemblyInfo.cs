// The client's process-wide objects (session hub, preferences, localization) are static, so client
// tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
