// The game keeps what belongs to one game on its engine context, so test classes run side by side.
