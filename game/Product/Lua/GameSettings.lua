-- Numbers and texts the game's rules share.
return {
  -- The greeting timer started with the game.
  WelcomeDelayMs = 1000,
  -- The question the back key asks over the main menu.
  QuitQuestion = "Quit?",
  -- The background music, played from the start.
  Music = "Audio/music.wav",
}
