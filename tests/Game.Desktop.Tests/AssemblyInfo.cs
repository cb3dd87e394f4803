// Each window test drives a real window on the one display (xdotool finds it by its title): one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
