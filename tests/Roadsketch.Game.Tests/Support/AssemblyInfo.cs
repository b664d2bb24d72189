// The game publishes a few components in static slots (the car, the pause), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
