// the games these tests start share the machine's display and CPU; one at a time keeps them quick and calm
[assembly: CollectionBehavior(DisableTestParallelization = true)]
