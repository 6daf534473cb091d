// The window tests each start a virtual display with xvfb-run -a, which can hand two parallel runs the
// same display number: they run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
