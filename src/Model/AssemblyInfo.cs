// The puzzle model: board, ramp, train, tasks, rules and level documents. It references nothing else of ours.
