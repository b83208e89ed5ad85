-- Numbers the game's rules share.
return {
  -- The greeting timer started with the game.
  WelcomeDelayMs = 1000,
  -- How long a first back-key press waits for the second one that quits.
  QuitConfirmMs = 2000,
}
