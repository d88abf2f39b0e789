// Composition root; filled in as the game's session is built.
return 0;
