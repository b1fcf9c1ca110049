// One package on the machine at a time: installing and removing go through one dpkg database.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
