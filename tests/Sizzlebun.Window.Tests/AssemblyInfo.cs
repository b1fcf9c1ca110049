// One game window at a time: the tests share the display, the pointer and the keyboard.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
