#!/bin/bash
# A window session played with keys and the mouse, recorded, then replayed headless and in the window.
cd "$(git rev-parse --show-toplevel)"
rm -rf /tmp/rdx-sdata
dotnet run --no-build --project src/Rondivex.App -- --scene TumblarScene --data-dir /tmp/rdx-sdata --frames 700 > /tmp/rdx-session.log 2>&1 &
sleep 7
WID=$(xdotool search --name Rondivex | head -1)
xdotool mousemove --window $WID 270 600 mousedown 1; sleep 0.1
for x in 300 340 380 340 280 220 180 220 260; do xdotool mousemove --window $WID $x 560; sleep 0.15; done
xdotool mouseup 1
xdotool keydown Right; sleep 0.5; xdotool keyup Right
xdotool keydown Left; sleep 0.9; xdotool keyup Left
xdotool keydown Up; sleep 1.2; xdotool keyup Up
xdotool keydown Right; sleep 0.7; xdotool keyup Right
wait
